#version 330
// The picture in shades of grey (disabled buttons, locked icons); "_KeepColor" keeps that much of the colour (0 when unset: all grey).
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform float _KeepColor;
out vec4 finalColor;

void main()
{
    vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    float g = dot(c.rgb, vec3(0.299, 0.587, 0.114));
    finalColor = vec4(mix(vec3(g), c.rgb, clamp(_KeepColor, 0.0, 1.0)), c.a);
}
