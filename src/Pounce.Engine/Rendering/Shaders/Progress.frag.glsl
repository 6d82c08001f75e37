#version 330
#include "SceneFragment"
uniform sampler2D _Mask;
uniform vec4 _Mask_ST;
uniform vec4 _Color;
uniform float _Progress;
uniform float _CutOff;
uniform float _Glossiness;
out vec4 finalColor;
// A surface that spreads as _Progress goes from 0 to 1: the mask's bright parts show first, and
// what is below the cut-off is not drawn. Glossy, as a spill of liquid is.
void main()
{
    float m = texture(_Mask, pounceUv(fragTexCoord, _Mask_ST)).r;
    float grown = clamp(m + _Progress - 1.0 + _CutOff * _Progress, 0.0, 1.0);
    if (_Progress <= 0.0 || grown < _CutOff) discard;
    vec3 n = normalize(fragNormal);
    vec3 color = pounceLight(_Color.rgb, n, _Glossiness);
    vec3 v = normalize(viewPos - fragPosition);
    color += lightColor * pow(1.0 - max(dot(n, v), 0.0), 4.0) * _Glossiness * 0.5;
    finalColor = vec4(pounceFog(color), 1.0);
}
