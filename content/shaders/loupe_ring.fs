#version 330
// A ring on a unit quad: inner edge at _Radius, width _Thickness, soft edges _Antialiasing (texture units).
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform float _Radius;
uniform float _Thickness;
uniform float _Antialiasing;
uniform vec4 _Color;
out vec4 finalColor;

void main()
{
    float d = distance(fragTexCoord, vec2(0.5));
    float aa = max(_Antialiasing, 0.0001);
    float inner = smoothstep(_Radius - aa, _Radius, d);
    float outer = 1.0 - smoothstep(_Radius + _Thickness - aa, _Radius + _Thickness, d);
    vec4 c = _Color * fragColor;
    finalColor = vec4(c.rgb, c.a * inner * outer);
}
