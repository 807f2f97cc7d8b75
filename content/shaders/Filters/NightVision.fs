#version 330
// A night-vision scope: bright green brightness, grain, scan lines and a dark rim.
in vec2 uv;
uniform sampler2D _MainTex;
uniform float _TimeX;
uniform vec4 _ScreenResolution;
uniform float _Greenness;
out vec4 finalColor;

float hash(vec2 p) { return fract(sin(dot(p, vec2(12.9898, 78.233))) * 43758.5453); }

void main()
{
    vec3 c = texture(_MainTex, uv).rgb;
    float l = dot(c, vec3(0.299, 0.587, 0.114));
    // the tube amplifies: dark parts come up
    l = pow(clamp(l * 1.6, 0.0, 1.0), 0.8);
    float noise = hash(uv * _ScreenResolution.xy + fract(_TimeX * 17.0) * 100.0);
    l += (noise - 0.5) * 0.22;
    l *= 0.9 + 0.1 * sin(uv.y * _ScreenResolution.y * 2.0 + _TimeX * 8.0);
    vec3 green = vec3(0.15, 1.0, 0.2) * _Greenness;
    vec3 tint = mix(vec3(1.0), green, clamp(_Greenness, 0.0, 1.0));
    vec3 outc = l * tint;
    vec2 d = uv - 0.5;
    d.x *= _ScreenResolution.x / max(_ScreenResolution.y, 1.0);
    outc *= 1.0 - smoothstep(0.45, 0.85, length(d));
    finalColor = vec4(clamp(outc, 0.0, 1.0), 1.0);
}
