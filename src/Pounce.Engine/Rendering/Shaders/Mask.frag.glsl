#version 330
#include "SceneFragment"
uniform sampler2D _MainTex;
uniform vec4 _MainTex_ST;
uniform sampler2D _Mask;
uniform vec4 _Mask_ST;
uniform vec4 _Color;
uniform float _CutOff;
out vec4 finalColor;
// The main texture shows where the mask (moved by its own offset) is above the cut-off.
void main()
{
    vec4 texel = texture(_MainTex, pounceUv(fragTexCoord, _MainTex_ST)) * _Color;
    vec4 mask = texture(_Mask, pounceUv(fragTexCoord, _Mask_ST));
    float a = texel.a * mask.r * mask.a;
    if (a < _CutOff) discard;
    vec3 color = pounceLight(texel.rgb, normalize(fragNormal), 0.25);
    finalColor = vec4(pounceFog(color), 1.0);
}
