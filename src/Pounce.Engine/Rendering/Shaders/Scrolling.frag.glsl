#version 330
#include "SceneFragment"
uniform sampler2D _MainTex;
uniform vec4 _MainTex_ST;
uniform vec4 _Color;
uniform vec4 _ScrollSpeed; // texture coordinates per second (xy)
uniform float _Glossiness;
out vec4 finalColor;
// The main texture flows along _ScrollSpeed (flowing water, conveyor belts).
void main()
{
    vec4 st = _MainTex_ST;
    st.zw += _ScrollSpeed.xy * pounceTime;
    vec4 texel = texture(_MainTex, pounceUv(fragTexCoord, st)) * _Color;
    vec3 color = pounceLight(texel.rgb, normalize(fragNormal), _Glossiness);
    finalColor = vec4(pounceFog(color), texel.a);
}
