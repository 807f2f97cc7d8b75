#version 330
// A warm colour grade with darkened corners: the sample scene's own full-screen filter.
in vec2 uv;
uniform sampler2D _MainTex;
uniform vec4 _Tint;
uniform float _Strength;
uniform float _TimeX;
uniform vec4 _ScreenResolution;
out vec4 finalColor;

void main()
{
    vec3 c = texture(_MainTex, uv).rgb;
    c = mix(c, c * _Tint.rgb, _Tint.a);
    vec2 d = uv - 0.5;
    d.x *= _ScreenResolution.x / max(_ScreenResolution.y, 1.0);
    float v = smoothstep(0.35, 0.95, length(d));
    c *= 1.0 - v * _Strength;
    finalColor = vec4(c, 1.0);
}
