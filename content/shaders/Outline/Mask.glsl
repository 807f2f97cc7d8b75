#version 330
// The outline's mask: marks the object's pixels (as its depth test lets through) so the fill
// leaves them alone. Writes no colour.
#ifdef VERTEX
in vec3 vertexPosition;
uniform mat4 mvp;
void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
#endif
#ifdef FRAGMENT
uniform float _ZTest;
out vec4 finalColor;
void main() { finalColor = vec4(0.0); }
#endif
