#version 330
// Too much to drink: the picture sways and wobbles and is seen twice.
in vec2 uv;
uniform sampler2D _MainTex;
uniform float _TimeX;
uniform float _Value;   // strength, 0 to 20
out vec4 finalColor;

void main()
{
    float s = _Value / 6.0;
    float t = _TimeX;
    vec2 p = uv;
    p.x += sin(p.y * 7.0 + t * 1.7) * 0.012 * s;
    p.y += cos(p.x * 6.0 + t * 1.3) * 0.012 * s;
    // the whole view sways round its centre
    float a = sin(t * 0.9) * 0.035 * s;
    vec2 q = p - 0.5;
    p = vec2(q.x * cos(a) - q.y * sin(a), q.x * sin(a) + q.y * cos(a)) * (1.0 - 0.03 * s) + 0.5;
    vec2 ghost = vec2(sin(t * 1.1), cos(t * 0.8)) * 0.02 * s;
    vec3 c = mix(texture(_MainTex, p).rgb, texture(_MainTex, p + ghost).rgb, 0.45);
    // a warm, blurry haze
    c = mix(c, c * vec3(1.08, 1.0, 0.9), clamp(s * 0.5, 0.0, 1.0));
    finalColor = vec4(c, 1.0);
}
