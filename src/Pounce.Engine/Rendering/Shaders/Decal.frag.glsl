#version 330
#include "SceneFragment"
uniform sampler2D _MainTex;
uniform vec4 _MainTex_ST;
uniform vec4 _Color;
uniform float _Softness; // 0: the texture's own shape; above 0 a round blob fading over this part of its radius
out vec4 finalColor;
// A see-through quad laid on a surface (blob shadows, stains).
void main()
{
    vec4 texel = texture(_MainTex, pounceUv(fragTexCoord, _MainTex_ST)) * _Color;
    float blob = 1.0;
    if (_Softness > 0.0)
    {
        float r = length(fragTexCoord * 2.0 - 1.0);
        blob = 1.0 - smoothstep(1.0 - _Softness, 1.0, r);
    }
    finalColor = vec4(pounceFog(texel.rgb), texel.a * blob);
}
