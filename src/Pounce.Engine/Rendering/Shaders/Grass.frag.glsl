#version 330
#include "SceneFragment"
in float fragHeight;
uniform sampler2D _MainTex;
uniform vec4 _MainTex_ST;
uniform vec4 _Color;
uniform float _CameraDistanceOffset;
uniform float _CameraDistanceFalloff;
out vec4 finalColor;
// Instanced grass: darker at the root, faded out with distance from the camera by a dither so it
// stays opaque (no sorting needed).
void main()
{
    vec4 texel = texture(_MainTex, pounceUv(fragTexCoord, _MainTex_ST)) * _Color;
    float dist = length(viewPos - fragPosition);
    float fade = 1.0 - clamp((dist - _CameraDistanceOffset) / max(_CameraDistanceFalloff, 0.0001), 0.0, 1.0);
    float dither = fract(52.9829189 * fract(dot(gl_FragCoord.xy, vec2(0.06711056, 0.00583715))));
    if (texel.a * fade <= dither * 0.999 + 0.001) discard;
    vec3 albedo = texel.rgb * mix(0.45, 1.1, fragHeight);
    vec3 color = pounceLight(albedo, normalize(fragNormal), 0.1);
    finalColor = vec4(pounceFog(color), 1.0);
}
