#version 330
in vec2 fragTexCoord;
in vec2 fragLocal;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 _Color;
uniform float _GradientSize; // 0 hides the graphic, 1 shows all of it
out vec4 finalColor;
// A radial reveal from the graphic's centre with a soft edge.
void main()
{
    vec4 texel = texture(texture0, fragTexCoord) * fragColor * _Color;
    float r = length(fragLocal - vec2(0.5)) * 1.41421356;
    float edge = _GradientSize * 1.25;
    float a = 1.0 - smoothstep(edge - 0.25, edge, r);
    finalColor = vec4(texel.rgb, texel.a * a);
}
