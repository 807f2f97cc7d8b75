#version 330
// A broken signal: bands of the picture jump sideways and the colours split apart.
in vec2 uv;
uniform sampler2D _MainTex;
uniform float _TimeX;
uniform vec4 _ScreenResolution;
uniform float _Value;   // strength, 0 to 20
out vec4 finalColor;

float hash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }

void main()
{
    float strength = clamp(_Value / 6.0, 0.0, 3.4);
    float tick = floor(_TimeX * 12.0);
    // uneven bands that change a dozen times a second
    float rows = 9.0 + floor(hash(vec2(tick, 1.0)) * 18.0);
    float band = floor(uv.y * rows);
    float r = hash(vec2(band, tick));
    float shift = r > 0.55 ? (hash(vec2(band, tick + 7.0)) - 0.5) * 0.16 * strength : 0.0;
    // thin torn lines
    float line = step(0.985, hash(vec2(floor(uv.y * _ScreenResolution.y / 3.0), tick)));
    shift += line * 0.05 * strength;
    vec2 p = vec2(fract(uv.x + shift), uv.y);
    float split = (0.006 + 0.012 * r) * strength;
    float cr = texture(_MainTex, p + vec2(split, 0.0)).r;
    float cg = texture(_MainTex, p).g;
    float cb = texture(_MainTex, p - vec2(split, 0.0)).b;
    vec3 c = vec3(cr, cg, cb);
    // blocks of false colour here and there
    vec2 block = floor(uv * vec2(16.0, 9.0));
    if (hash(block + tick) > 1.0 - 0.03 * strength) c = vec3(c.g, c.b, c.r) * 1.3;
    c *= 0.92 + 0.08 * sin(uv.y * _ScreenResolution.y * 1.5);
    finalColor = vec4(c, 1.0);
}
