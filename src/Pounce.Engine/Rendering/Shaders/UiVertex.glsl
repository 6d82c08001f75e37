// UI quads as the window's 2D batch sends them.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
uniform mat4 mvp;
uniform vec4 uiUvRect; // the drawn part of the texture: xy corner, zw size
out vec2 fragTexCoord;
out vec2 fragLocal;    // 0 to 1 across the graphic's rectangle
out vec4 fragColor;
