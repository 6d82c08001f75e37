#version 330
#include "SceneVertex"
uniform vec4 PlayerPosition;
uniform float _BendRadius;
uniform float _BendStrength;
uniform float _WindStrength;
out float fragHeight;
// Blades bend away from the player and sway in the wind, more towards the tip (local y from 0 to 1).
void main()
{
    mat4 model = pounceModel();
    vec3 root = vec3(model * vec4(0.0, 0.0, 0.0, 1.0));
    vec3 world = vec3(model * vec4(vertexPosition, 1.0));
    float h = clamp(vertexPosition.y, 0.0, 1.0);
    vec3 away = world - PlayerPosition.xyz;
    away.y = 0.0;
    float d = length(away);
    float push = (1.0 - smoothstep(0.0, max(_BendRadius, 0.0001), d)) * _BendStrength;
    vec3 bend = d > 0.0001 ? away / d * push : vec3(0.0);
    float sway = sin(pounceTime * 1.7 + root.x * 0.7 + root.z * 0.9) * _WindStrength;
    world += (bend + vec3(sway, 0.0, sway * 0.6)) * h * h;
    world.y -= push * 0.5 * h * h;
    fragHeight = h;
    pounceEmit(world, pounceWorldNormal(vertexNormal));
}
