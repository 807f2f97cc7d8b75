#version 330
// The outline's fill: the object pushed out along its smoothed normals by a width in pixels,
// drawn in the outline colour wherever the mask left the stencil clear.
#ifdef VERTEX
in vec3 vertexPosition;
in vec3 vertexNormal;
uniform mat4 mvp;
uniform float _OutlineWidth;
uniform vec4 _ScreenParams;
void main()
{
    vec4 clip = mvp * vec4(vertexPosition, 1.0);
    vec4 tip = mvp * vec4(vertexPosition + vertexNormal * 0.01, 1.0);
    vec2 screen = max(_ScreenParams.xy, vec2(1.0));
    vec2 d = (tip.xy / tip.w - clip.xy / clip.w) * screen;
    vec2 dir = dot(d, d) > 1e-12 ? normalize(d) : vec2(0.0);
    clip.xy += dir / screen * 2.0 * _OutlineWidth * 1.5 * clip.w;
    gl_Position = clip;
}
#endif
#ifdef FRAGMENT
uniform vec4 _OutlineColor;
uniform float _ZTest;
out vec4 finalColor;
void main() { finalColor = _OutlineColor; }
#endif
