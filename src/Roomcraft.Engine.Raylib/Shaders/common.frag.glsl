#version 330
// Put in front of every sprite fragment shader: the 2D global light and sprite masks.

in vec2 fragTexCoord;
in vec2 fragUv;
in vec4 fragColor;
in vec2 fragLocal;

out vec4 finalColor;

uniform sampler2D texture0;
uniform vec4 u_lightTint;     // rgb multiply of lit layers (white when unlit)
uniform int u_maskMode;       // 0 unmasked, 1 visible inside masks, 2 visible outside
uniform vec4 u_maskChannels;  // 1 in each mask channel whose masks affect this quad
uniform sampler2D u_maskTex;  // the pass's mask picture, one mask channel per colour channel

// Render targets are stored bottom row first; other textures top row first.
vec2 flipUv(vec2 uv, float flip)
{
    return vec2(uv.x, mix(uv.y, 1.0 - uv.y, flip));
}

void applyMask()
{
    if (u_maskMode == 0) return;
    vec4 m = texelFetch(u_maskTex, ivec2(gl_FragCoord.xy), 0);
    bool inside = dot(m, u_maskChannels) > 0.5;
    if ((u_maskMode == 1) != inside) discard;
}

vec4 lit(vec4 c)
{
    return vec4(c.rgb * u_lightTint.rgb, c.a);
}

// Straight-alpha "over": src painted onto dst.
vec4 over(vec4 dst, vec4 src)
{
    float a = src.a + dst.a * (1.0 - src.a);
    vec3 rgb = a > 0.0 ? (src.rgb * src.a + dst.rgb * dst.a * (1.0 - src.a)) / a : vec3(0.0);
    return vec4(rgb, a);
}
