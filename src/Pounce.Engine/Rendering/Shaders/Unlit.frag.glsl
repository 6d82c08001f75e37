#version 330
#include "SceneFragment"
uniform sampler2D _MainTex;
uniform vec4 _MainTex_ST;
uniform vec4 _Color;
out vec4 finalColor;
void main()
{
    vec4 texel = texture(_MainTex, pounceUv(fragTexCoord, _MainTex_ST)) * _Color;
    finalColor = vec4(pounceFog(texel.rgb), texel.a);
}
