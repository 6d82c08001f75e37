#version 330
#include "SceneFragment"
uniform sampler2D _MainTex;
uniform vec4 _MainTex_ST;
uniform vec4 _Color;
uniform float _CameraDistanceOffset;
uniform float _CameraDistanceFalloff;
out vec4 finalColor;
// A small streamed prop (a pebble, a book, a bottle): lit like any prop, faded out with distance from the
// camera by a dither so it stays opaque, the same way the streamed grass fades.
void main()
{
    vec4 texel = texture(_MainTex, pounceUv(fragTexCoord, _MainTex_ST)) * _Color;
    float dist = length(viewPos - fragPosition);
    float fade = 1.0 - clamp((dist - _CameraDistanceOffset) / max(_CameraDistanceFalloff, 0.0001), 0.0, 1.0);
    float dither = fract(52.9829189 * fract(dot(gl_FragCoord.xy, vec2(0.06711056, 0.00583715))));
    if (fade <= dither * 0.999 + 0.001) discard;
    vec3 color = pounceLight(texel.rgb, normalize(fragNormal), 0.25);
    finalColor = vec4(pounceFog(color), 1.0);
}
