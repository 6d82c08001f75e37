#version 330
#include "SceneFragment"
uniform sampler2D _MainTex;
uniform vec4 _MainTex_ST;
uniform vec4 _Color;
uniform vec4 _RimColor; // rgb colour, a strength
out vec4 finalColor;
void main()
{
    vec4 texel = texture(_MainTex, pounceUv(fragTexCoord, _MainTex_ST)) * _Color;
    vec3 n = normalize(fragNormal);
    vec3 color = pounceLight(texel.rgb, n, 0.25);
    float rim = pow(1.0 - max(dot(n, normalize(viewPos - fragPosition)), 0.0), 2.0);
    color += _RimColor.rgb * _RimColor.a * (rim + 0.2);
    finalColor = vec4(pounceFog(color), texel.a);
}
