#version 330
#include "UiVertex"
void main()
{
    fragTexCoord = vertexTexCoord;
    fragLocal = (vertexTexCoord - uiUvRect.xy) / max(uiUvRect.zw, vec2(0.000001));
    fragColor = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
