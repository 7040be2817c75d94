#version 330
// Bends the camera's picture by a normal picture: (0.5, 0.5) in red and green is no displacement,
// and the further from it, the further the look-up moves, scaled by _Strength.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform sampler2D _DistortionTex;
uniform float _Strength;
// Where the camera's viewport sits in the source picture (offset, size), so both pictures line up.
uniform vec4 _ViewRect;
out vec4 finalColor;

void main()
{
    vec2 local = (fragTexCoord - _ViewRect.xy) / max(_ViewRect.zw, vec2(1e-5));
    vec2 offset = (texture(_DistortionTex, local).rg - vec2(0.5)) * 2.0;
    vec2 uv = fragTexCoord + offset * _Strength * 0.05 * _ViewRect.zw;
    uv = clamp(uv, _ViewRect.xy, _ViewRect.xy + _ViewRect.zw);
    // The camera's picture is opaque; its alpha channel only holds blending leftovers, so it is not used.
    finalColor = vec4(texture(texture0, uv).rgb, 1.0) * fragColor;
}
