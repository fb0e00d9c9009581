#version 330

// A wobbling jelly drawn inside its quad: the edge ripples with _Wobble, in three flat tones so it
// reads as pixel art once the low-resolution camera has rendered it.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform vec4 colDiffuse;
uniform float _Time;
uniform float _Wobble;

out vec4 finalColor;

void main()
{
    vec2 p = fragTexCoord * 2.0 - 1.0;
    float angle = atan(p.y, p.x);
    float radius = length(p);
    float edge = 0.8
        + _Wobble * 0.12 * sin(angle * 5.0 + _Time * 3.1)
        + _Wobble * 0.06 * sin(angle * 3.0 - _Time * 1.7);
    if (radius > edge) {
        discard;
    }

    vec4 base = fragColor * colDiffuse;
    vec3 color = base.rgb;
    if (radius > edge - 0.12) {
        color *= 0.45;
    } else if (radius > edge - 0.3) {
        color *= 0.75;
    }

    vec2 shine = p - vec2(-0.32, -0.34 + 0.04 * sin(_Time * 2.0));
    if (length(shine) < 0.16) {
        color = mix(color, vec3(1.0), 0.85);
    }

    finalColor = vec4(color, base.a);
}
