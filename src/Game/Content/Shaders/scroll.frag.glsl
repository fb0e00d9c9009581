#version 330

// A backdrop tile whose picture drifts sideways by _Offset of its width, wrapping inside the tile's
// own rectangle of the sheet (_Rect: x, y, width, height in texture coordinates).
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform float _Offset;
uniform vec4 _Rect;

out vec4 finalColor;

void main()
{
    vec2 uv = fragTexCoord;
    if (_Rect.z > 0.0) {
        float t = fract((uv.x - _Rect.x) / _Rect.z + _Offset);
        uv.x = _Rect.x + t * _Rect.z;
    }

    finalColor = texture(texture0, uv) * fragColor * colDiffuse;
}
