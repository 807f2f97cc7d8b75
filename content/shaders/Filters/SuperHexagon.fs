#version 330
// Hexagon tiles over the picture, coloured in a spot that circles a centre.
in vec2 uv;
uniform sampler2D _MainTex;
uniform float _TimeX;
uniform vec4 _ScreenResolution;
uniform float _AlphaHexa;
uniform float _Value;      // tile size
uniform float _BorderSize;
uniform vec4 _BorderColor;
uniform vec4 _HexaColor;
uniform float _SpotSize;
uniform float _PositionX;
uniform float _PositionY;
uniform float _Radius;
out vec4 finalColor;

float hexDist(vec2 p)
{
    p = abs(p);
    return max(dot(p, normalize(vec2(1.0, 1.7320508))), p.x);
}

void main()
{
    vec3 c = texture(_MainTex, uv).rgb;
    float aspect = _ScreenResolution.x / max(_ScreenResolution.y, 1.0);
    vec2 p = vec2(uv.x * aspect, uv.y) * (12.0 / max(_Value, 0.2));
    vec2 r = vec2(1.0, 1.7320508);
    vec2 a = mod(p, r) - r * 0.5;
    vec2 b = mod(p - r * 0.5, r) - r * 0.5;
    vec2 gv = dot(a, a) < dot(b, b) ? a : b;
    float e = 0.5 - hexDist(gv);
    float border = 1.0 - smoothstep(0.0, 0.03 * max(abs(_BorderSize), 0.2), e);
    vec2 centre = vec2(_PositionX + cos(_TimeX) * _Radius, _PositionY + sin(_TimeX) * _Radius);
    vec2 d = uv - centre;
    d.x *= aspect;
    float spot = exp(-dot(d, d) * _SpotSize * 3.0);
    vec3 tile = mix(c, _HexaColor.rgb, 0.35 * spot);
    tile = mix(tile, _BorderColor.rgb, border * (0.35 + 0.65 * spot));
    finalColor = vec4(mix(c, tile, _AlphaHexa), 1.0);
}
