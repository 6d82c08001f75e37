#version 330
#include "SceneFragment"
uniform sampler2D _Mask;
uniform vec4 _Mask_ST;
uniform vec4 _Color;
uniform float _Progress;
uniform float _CutOff;
uniform float _Glossiness;
out vec4 finalColor;
// Spilled water: the mask, faded in by _Progress, is cut at _CutOff, so the puddle spreads from the
// mask's bright middle out towards its rim as _Progress goes from 0 to 1. Thinner at the edge, glossy all over.
void main()
{
    float m = texture(_Mask, pounceUv(fragTexCoord, _Mask_ST)).r;
    float a = m * _Progress;
    if (a < _CutOff || a <= 0.0) discard;
    float depth = clamp((a - _CutOff) / max(1.0 - _CutOff, 0.0001), 0.0, 1.0);
    vec3 n = normalize(fragNormal);
    vec3 color = pounceLight(_Color.rgb, n, _Glossiness);
    vec3 v = normalize(viewPos - fragPosition);
    color += lightColor * pow(1.0 - max(dot(n, v), 0.0), 4.0) * _Glossiness * 0.5;
    finalColor = vec4(pounceFog(color), mix(0.5, 0.85, depth) * _Color.a);
}
