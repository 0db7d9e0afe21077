uniform sampler2D _BrushTex;
uniform float _BrushTex_FlipY;
uniform vec4 _BrushColor;
uniform float _BrushOpacity;
uniform float _BrushRotation;  // degrees, anticlockwise
uniform mat4 _TRSMatrix;       // stamp offset (in surface widths) to brush space; the stamp covers -0.5..0.5
uniform vec4 _SpriteBounds;    // x: left edge, y: right edge of the surface sprite in its local units
uniform vec4 _BrushPosition;   // xy: the stamp point in the same units
uniform float _UseEraser;
uniform float _BrushScale;     // the stamp's width in surface widths (0: _TRSMatrix alone sets it)
uniform sampler2D _BufferTex;  // the painted layer; unset, the blit's source
uniform float _BufferTex_FlipY; // -1 while _BufferTex is unset

// Runs as a blit over the painted buffer (texture0): copies it and stamps the brush at the point.
void main()
{
    vec4 buffer = _BufferTex_FlipY < -0.5 ? texture(texture0, fragTexCoord) : texture(_BufferTex, flipUv(fragUv, _BufferTex_FlipY));
    finalColor = buffer;
    float width = _SpriteBounds.y - _SpriteBounds.x;
    if (width <= 0.0) return;
    vec2 size = vec2(textureSize(texture0, 0));
    float height = width * size.y / size.x;
    // The surface's pivot sits at the same fraction of its height as of its width.
    float bottom = _SpriteBounds.x * size.y / size.x;
    vec2 local = vec2(_SpriteBounds.x + fragUv.x * width, bottom + (1.0 - fragUv.y) * height);
    vec2 offset = (local - _BrushPosition.xy) / width;
    float r = radians(_BrushRotation);
    vec2 turned = mat2(cos(r), -sin(r), sin(r), cos(r)) * offset;
    vec2 b = (_TRSMatrix * vec4(turned, 0.0, 1.0)).xy;
    // With a brush scale the stamp is that many surface widths wide; the matrix then only shapes it.
    float axis = length(_TRSMatrix[0].xy);
    if (_BrushScale > 0.0 && axis > 0.0) b /= axis * _BrushScale;
    b += 0.5;
    if (b.x < 0.0 || b.y < 0.0 || b.x > 1.0 || b.y > 1.0) return;
    vec4 stamp = texture(_BrushTex, flipUv(vec2(b.x, 1.0 - b.y), _BrushTex_FlipY));
    float a = clamp(stamp.a * _BrushColor.a * _BrushOpacity, 0.0, 1.0);
    if (_UseEraser > 0.5) finalColor = vec4(buffer.rgb, buffer.a * (1.0 - a));
    else finalColor = over(buffer, vec4(stamp.rgb * _BrushColor.rgb, a));
}
