#version 330

// A colour cycle running along a rope: the position along the line in world units, moved on by _Offset,
// picks one of six flat hues, a new one every _ChannelCycleSize / 6 units, so it reads as pixel art.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform vec4 colDiffuse;
uniform float _Offset;
uniform float _LineLength;
uniform float _ChannelCycleSize;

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
    float size = max(_ChannelCycleSize, 1.0);
    float along = fragTexCoord.x * max(_LineLength, 0.0) - _Offset;
    float phase = fract(along / size);
    int index = int(floor(phase * 6.0)) % 6;
    finalColor = vec4(HUES[index], fragColor.a * colDiffuse.a);
}
