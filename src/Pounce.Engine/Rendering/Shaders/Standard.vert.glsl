#version 330
#include "SceneVertex"
void main()
{
    vec3 world = vec3(pounceModel() * vec4(vertexPosition, 1.0));
    pounceEmit(world, pounceWorldNormal(vertexNormal));
}
