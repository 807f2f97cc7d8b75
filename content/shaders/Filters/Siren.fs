#version 330
// A police light: the screen's edges flash red, then blue, in turn.
in vec2 uv;
uniform sampler2D _MainTex;
uniform sampler2D _Mask;
uniform float _TimeX;   // 0 to 0.5 in each half of the cycle
uniform float _Step;    // which half: 0 the set's colour, 1 its blue twin
uniform vec4 _Color;
out vec4 finalColor;

void main()
{
    vec3 c = texture(_MainTex, uv).rgb;
    float pulse = sin(clamp(_TimeX / 0.5, 0.0, 1.0) * 3.14159265);
    vec3 red = _Color.rgb;
    vec3 blue = vec3(_Color.b, _Color.g * 0.6 + 0.25, max(_Color.r, 0.6));
    vec3 light = _Step < 0.5 ? red : blue;
    // the flat mask is dark in the middle and white at the edges
    float edge = texture(_Mask, uv).r;
    // the lit side sweeps across with the half cycle
    float side = _Step < 0.5 ? 1.0 - uv.x : uv.x;
    float amount = pulse * clamp(_Color.a * 1.6, 0.0, 1.0) * (0.35 + 0.65 * edge) * (0.45 + 0.55 * side);
    c = mix(c, light, amount * 0.75) + light * amount * 0.25;
    finalColor = vec4(c, 1.0);
}
