#version 330

// A two-tone strand (a vine, a wire): _ColorA with knots of _ColorB, _Knots of them along the line.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform vec4 colDiffuse;
uniform vec4 _ColorA;
uniform vec4 _ColorB;
uniform float _Knots;

out vec4 finalColor;

void main()
{
    float knot = fract(fragTexCoord.x * max(_Knots, 1.0));
    vec3 color = knot < 0.25 ? _ColorB.rgb : _ColorA.rgb;
    finalColor = vec4(color, fragColor.a * colDiffuse.a);
}
