#version 330
// Comic speed lines that rush in towards a point; the middle stays clear.
in vec2 uv;
uniform sampler2D _MainTex;
uniform float _TimeX;
uniform vec4 _ScreenResolution;
uniform float _Value;   // size of the clear middle
uniform float _Value2;  // line changes per second
uniform float _Value3;  // centre x
uniform float _Value4;  // centre y
out vec4 finalColor;

float hash(vec2 p) { return fract(sin(dot(p, vec2(12.9898, 78.233))) * 43758.5453); }

void main()
{
    vec3 c = texture(_MainTex, uv).rgb;
    float aspect = _ScreenResolution.x / max(_ScreenResolution.y, 1.0);
    vec2 d = uv - vec2(_Value3, _Value4);
    d.x *= aspect;
    float dist = length(d);
    float angle = atan(d.y, d.x) / 6.2831853 + 0.5;
    float tick = floor(_TimeX * max(_Value2, 0.0) * 2.0);
    float lines = 180.0;
    float cell = floor(angle * lines);
    float f = fract(angle * lines);
    float h = hash(vec2(cell, tick));
    // each line is a thin wedge that starts at its own distance from the centre
    float start = 0.18 * _Value + h * 0.35;
    float wedge = 1.0 - abs(f - 0.5) * 2.0;
    float on = step(0.45, h) * smoothstep(start, start + 0.25, dist) * smoothstep(0.35, 0.9, wedge);
    // the picture goes a little stark, as printed
    float l = dot(c, vec3(0.299, 0.587, 0.114));
    c = mix(c, vec3(smoothstep(0.2, 0.8, l)), 0.35);
    c = mix(c, vec3(1.0), on);
    // a white flash at the rim
    c = mix(c, vec3(1.0), smoothstep(0.55, 1.1, dist) * 0.5);
    finalColor = vec4(c, 1.0);
}
