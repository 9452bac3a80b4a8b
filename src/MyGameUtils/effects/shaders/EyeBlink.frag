#version 330
// Eyelids closing over the picture: everything outside the eye-shaped opening goes dark.
// _pointY: how far the lids stand open (0 closed, 1 and more fully open; the blink's animated value).
// _lineWidth: the width of the soft edge of the lids, as a fraction of the picture height.
// _waveScale: how strongly the lids curve towards the picture's left and right edges.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform float _pointY;
uniform float _lineWidth;
uniform float _waveScale;
out vec4 finalColor;

void main()
{
    vec2 uv = fragTexCoord;
    float x = uv.x * 2.0 - 1.0;
    float open = max(_pointY, 0.0) * 0.5 * max(1.0 - _waveScale * 0.35 * x * x, 0.0);
    float edge = max(_lineWidth, 0.0) * 0.25 + 1e-4;
    float dist = abs(uv.y - 0.5);
    float light = 1.0 - smoothstep(open - edge, open + edge, dist);
    vec4 c = texture(texture0, uv);
    finalColor = vec4(c.rgb * light, 1.0);
}
