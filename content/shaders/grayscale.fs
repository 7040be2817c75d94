#version 330
// Sprite drawn towards grey by _Power (0 = own colours, 1 = grey) and tinted by _Color.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform float _Power;
uniform vec4 _Color;
out vec4 finalColor;

void main()
{
    vec4 c = texture(texture0, fragTexCoord) * fragColor;
    float grey = dot(c.rgb, vec3(0.299, 0.587, 0.114));
    c.rgb = mix(c.rgb, vec3(grey), clamp(_Power, 0.0, 1.0));
    finalColor = c * _Color;
}
