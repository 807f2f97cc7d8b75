#version 330
// Tilt-shift: sharp in a band across the middle, a round bokeh blur above and below, like a model.
in vec2 uv;
uniform sampler2D _MainTex;
uniform vec4 _Gradient;   // offset, area, spread
uniform vec4 _Params;     // samples, radius, 1/width, 1/height
uniform vec4 _GoldenRot;  // the golden-angle rotation
out vec4 finalColor;

void main()
{
    float d = abs((uv.y - 0.5) * 2.0 - _Gradient.x);
    float amount = clamp(pow(d, max(_Gradient.z, 0.01)) * _Gradient.y, 0.0, 1.0);
    vec3 sharp = texture(_MainTex, uv).rgb;
    if (amount < 0.02)
    {
        // the band in focus needs no samples
        float l0 = dot(sharp, vec3(0.299, 0.587, 0.114));
        finalColor = vec4(clamp(mix(vec3(l0), sharp, 1.25), 0.0, 1.0), 1.0);
        return;
    }
    mat2 rot = mat2(_GoldenRot.x, _GoldenRot.y, _GoldenRot.z, _GoldenRot.w);
    vec2 pixel = _Params.zw * 3.0;
    vec2 angle = vec2(0.0, _Params.y * amount);
    vec3 acc = vec3(0.0), div = vec3(0.0);
    float r = 1.0;
    int samples = int(_Params.x);
    for (int j = 0; j < 64; j++)
    {
        if (j >= samples) break;
        r += 1.0 / r;
        angle = rot * angle;
        vec3 bokeh = texture(_MainTex, uv + pixel * (r - 1.0) * angle).rgb;
        acc += bokeh * bokeh;
        div += bokeh;
    }
    vec3 c = samples > 0 ? acc / max(div, vec3(1e-4)) : sharp;
    // toy-like colour
    float l = dot(c, vec3(0.299, 0.587, 0.114));
    c = clamp(mix(vec3(l), c, 1.25), 0.0, 1.0);
    finalColor = vec4(c, 1.0);
}
