#version 330

// A smouldering strand: flat embers of three heats that flicker along the line with time.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform vec4 colDiffuse;
uniform float _Time;

out vec4 finalColor;

float hash(float n)
{
    return fract(sin(n) * 43758.5453);
}

void main()
{
    float cell = floor(fragTexCoord.x * 48.0 - _Time * 7.0);
    float tick = floor(_Time * 9.0);
    float heat = hash(cell * 1.7 + tick * 0.37);
    vec3 color = heat > 0.82 ? vec3(1.00, 0.94, 0.70)
        : heat > 0.40 ? vec3(1.00, 0.56, 0.16)
        : vec3(0.78, 0.20, 0.12);
    finalColor = vec4(color, fragColor.a * colDiffuse.a);
}
