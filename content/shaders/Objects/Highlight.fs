#version 330
// blend: additive
// A tint added over the object, brighter where its faces turn away from the light above.
in vec3 fragNormal;
uniform vec4 Color_D3B0C42;
uniform float Vector1_C7CD8EDA;
out vec4 finalColor;
void main()
{
    float rim = 0.6 + 0.4 * (1.0 - abs(normalize(fragNormal).y));
    finalColor = vec4(Color_D3B0C42.rgb * Vector1_C7CD8EDA * 0.12 * rim, 1.0);
}
