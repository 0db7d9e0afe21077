#version 330
// Shared by every sprite, blit and mask shader: positions are target pixels (y up), uv has v = 0 at the top row.

in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;

uniform mat4 mvp;
uniform float u_mainFlipY;  // 1 when texture0 is a render target (stored bottom row first)
uniform vec4 u_localX;      // target pixel (x, y, 1) to the renderer's local x ...
uniform vec4 u_localY;      // ... and local y

out vec2 fragTexCoord;      // for texture0
out vec2 fragUv;            // the quad's own uv, for the other textures
out vec4 fragColor;
out vec2 fragLocal;

void main()
{
    fragUv = vertexTexCoord;
    fragTexCoord = vec2(vertexTexCoord.x, mix(vertexTexCoord.y, 1.0 - vertexTexCoord.y, u_mainFlipY));
    fragColor = vertexColor;
    vec3 p = vec3(vertexPosition.xy, 1.0);
    fragLocal = vec2(dot(p, u_localX.xyz), dot(p, u_localY.xyz));
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
