#version 330
// A rounded rectangle over the image's rectangle (texture coordinates 0..1 across it), anti-aliased over one pixel.
// _RadiusScale: the shape's size as a fraction of the rectangle (0 or less: 1, the whole rectangle).
// _RadiusRatio: the corner radius as a fraction of half the shape's shorter side (0 square corners, 1 fully round ends).
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform float _RadiusScale;
uniform float _RadiusRatio;
out vec4 finalColor;

void main()
{
    vec2 uv = fragTexCoord;
    // Pixels per unit of uv, from how fast uv changes across the screen.
    float du = length(vec2(dFdx(uv.x), dFdy(uv.x)));
    float dv = length(vec2(dFdx(uv.y), dFdy(uv.y)));
    vec2 size = vec2(1.0 / max(du, 1e-6), 1.0 / max(dv, 1e-6));
    float scale = _RadiusScale > 0.0 ? _RadiusScale : 1.0;
    vec2 halfSize = 0.5 * size * scale;
    float radius = clamp(_RadiusRatio, 0.0, 1.0) * min(halfSize.x, halfSize.y);
    vec2 p = (uv - 0.5) * size;
    vec2 q = abs(p) - (halfSize - radius);
    float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - radius;
    float coverage = clamp(0.5 - d, 0.0, 1.0);
    vec4 c = texture(texture0, uv) * colDiffuse * fragColor;
    finalColor = vec4(c.rgb, c.a * coverage);
}
