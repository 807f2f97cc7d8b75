#version 330
// A ring that runs out from a centre and pushes the picture outward as it passes.
in vec2 uv;
uniform sampler2D _MainTex;
uniform float _TimeX;
uniform vec4 _ScreenResolution;
uniform float _Value;   // centre x
uniform float _Value2;  // centre y
uniform float _Value3;  // speed
uniform float _Value4;  // size
uniform vec4 _Value5;   // ring colour
out vec4 finalColor;

void main()
{
    float aspect = _ScreenResolution.x / max(_ScreenResolution.y, 1.0);
    vec2 centre = vec2(_Value, _Value2);
    vec2 d = uv - centre;
    d.x *= aspect;
    float dist = length(d);
    // one ring every two seconds at speed 1, reaching past the corners
    float radius = fract(_TimeX * max(_Value3, 0.0) / 2.0) * 1.3;
    float width = 0.07 * max(_Value4, 0.05);
    float x = (dist - radius) / width;
    float fade = 1.0 - radius / 1.3;
    vec2 offset = vec2(0.0);
    float ring = 0.0;
    if (abs(x) < 1.0)
    {
        ring = 1.0 - x * x;
        // the front of the ring throws the picture outward, its back pulls it in
        float push = -x * ring * 0.09 * _Value4 * fade;
        vec2 dir = dist > 0.0 ? d / dist : vec2(0.0);
        dir.x /= aspect;
        offset = dir * push;
    }
    vec3 c = texture(_MainTex, uv - offset).rgb;
    // a bright crest on the front half, a shadow behind it
    float crest = smoothstep(0.0, 0.9, -x) * ring;
    float trough = smoothstep(0.0, 0.9, x) * ring;
    c = mix(c, _Value5.rgb, crest * 0.85 * _Value5.a * fade) + _Value5.rgb * crest * 0.2 * fade;
    c *= 1.0 - trough * 0.4 * fade;
    finalColor = vec4(c, 1.0);
}
