#version 330
// A zoom blur: the picture streaks toward a centre point.
in vec2 uv;
uniform sampler2D _MainTex;
uniform float _Value;   // intensity
uniform float _Value2;  // centre x
uniform float _Value3;  // centre y
uniform float _Value4;  // blur width
out vec4 finalColor;

void main()
{
    vec2 centre = vec2(_Value2, _Value3);
    vec2 dir = centre - uv;
    const int samples = 24;
    vec3 sum = vec3(0.0);
    float scale = _Value * _Value4;
    for (int i = 0; i < samples; i++)
    {
        float t = float(i) / float(samples - 1);
        sum += texture(_MainTex, uv + dir * scale * t).rgb;
    }
    finalColor = vec4(sum / float(samples), 1.0);
}
