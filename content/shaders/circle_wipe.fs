#version 330
// Round wipe over the whole screen: clear inside _OuterRadius, the cover colour outside.
// The radius is measured so that 0.7 just reaches the corners and 0 covers everything.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform float _OuterRadius;
uniform float _Aspect;
uniform float _Softness;
uniform vec4 _Color;
out vec4 finalColor;

void main()
{
    float aspect = max(_Aspect, 0.0001);
    vec2 p = (fragTexCoord - vec2(0.5)) * vec2(aspect, 1.0);
    float d = length(p) / length(vec2(aspect, 1.0)) * 1.4;
    float soft = max(_Softness, 0.0001);
    float cover = _OuterRadius <= 0.0 ? 1.0 : smoothstep(_OuterRadius - soft, _OuterRadius, d);
    vec4 c = _Color * fragColor;
    finalColor = vec4(c.rgb, c.a * cover);
}
