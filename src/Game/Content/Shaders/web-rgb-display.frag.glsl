#version 330

// The store's picture of the colour cycle: the picture's own shape, painted in the cycle's six hues
// running across the screen.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform float _Time;

out vec4 finalColor;

const vec3 HUES[6] = vec3[6](
    vec3(1.00, 0.33, 0.40),
    vec3(1.00, 0.72, 0.25),
    vec3(0.96, 0.95, 0.40),
    vec3(0.40, 0.92, 0.50),
    vec3(0.35, 0.75, 1.00),
    vec3(0.72, 0.48, 1.00));

void main()
{
    vec4 texel = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
    if (texel.a <= 0.0) {
        discard;
    }

    int index = int(mod(floor(gl_FragCoord.x / 12.0 - _Time * 4.0), 6.0));
    finalColor = vec4(HUES[index] * texel.rgb, texel.a);
}
