#version 330
in vec2 fragTexCoord;
in vec2 fragLocal;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 _Color;
uniform float _Panning; // moves the texture across the graphic, in texture widths
out vec4 finalColor;
void main()
{
    vec2 uv = vec2(fract(fragLocal.x + _Panning), fragLocal.y);
    finalColor = texture(texture0, uv) * fragColor * _Color;
}
