#version 330
// A computer's grid of cells over the picture, lit in a spot that sweeps around a centre.
in vec2 uv;
uniform sampler2D _MainTex;
uniform float _TimeX;
uniform vec4 _ScreenResolution;
uniform float _AlphaHexa;
uniform float _Value;      // cell count
uniform float _Value2;     // cell shape
uniform float _BorderSize;
uniform vec4 _BorderColor;
uniform float _SpotSize;
uniform float _PositionX;
uniform float _PositionY;
uniform float _Radius;
out vec4 finalColor;

void main()
{
    vec3 c = texture(_MainTex, uv).rgb;
    float aspect = _ScreenResolution.x / max(_ScreenResolution.y, 1.0);
    vec2 p = vec2(uv.x * aspect, uv.y) * max(abs(_Value), 1.0) * 2.0;
    vec2 g = abs(fract(p) - 0.5);
    float shapeMix = clamp(_Value2 / 6.0, 0.0, 1.0);
    float edge = mix(max(g.x, g.y), length(g) * 1.2, shapeMix);
    float border = smoothstep(0.5 - 0.04 * max(_BorderSize, 0.1), 0.5, edge);
    vec2 centre = vec2(0.5 + _PositionX + cos(_TimeX * 2.0) * _Radius * 0.3, 0.5 + _PositionY + sin(_TimeX * 2.0) * _Radius * 0.3);
    vec2 d = uv - centre;
    d.x *= aspect;
    float spot = exp(-dot(d, d) * _SpotSize * 2.0);
    vec3 grid = mix(c * 0.7, _BorderColor.rgb, border * (0.4 + 0.6 * spot));
    finalColor = vec4(mix(c, grid + spot * _BorderColor.rgb * 0.2, _AlphaHexa), 1.0);
}
