#version 330

// A cloud piece that dents and ripples where something landed on it. The contact arrives in world
// units; _Bounds (centre x, y, signed width, height) and _Rect (the sprite's rectangle of the sheet)
// place each fragment in the world, however the piece is mirrored. _PixelOffset is how far the piece
// sits off the camera's pixel rows: the dent is measured from the rows, so it never shimmers between two.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform float _Time;
uniform float _PixelOffset;
uniform float _ContactStrength;
uniform vec4 _ContactPosition;
uniform vec4 _ContactDirection;
uniform vec4 _Bounds;
uniform vec4 _Rect;

out vec4 finalColor;

const float PIXELS_PER_UNIT = 8.0;

void main()
{
    vec2 texel = 1.0 / vec2(textureSize(texture0, 0));
    vec2 uv = fragTexCoord;
    float strength = clamp(_ContactStrength, 0.0, 1.0);
    if (strength > 0.0 && _Rect.z > 0.0 && _Rect.w > 0.0) {
        vec2 inside = (uv - _Rect.xy) / _Rect.zw - 0.5;
        vec2 world = _Bounds.xy + vec2(inside.x * _Bounds.z, -inside.y * _Bounds.w + _PixelOffset);
        vec2 d = world - _ContactPosition.xy;
        float fall = exp(-dot(d, d) / 3.0);
        float ripple = sin(length(d) * 4.0 - _Time * 18.0);
        vec2 push = normalize(_ContactDirection.xy + vec2(0.0001)) * strength * fall * (0.6 + 0.4 * ripple);
        // Whole texels only: the dent moves the drawing in pixel steps.
        uv += floor(push * PIXELS_PER_UNIT + 0.5) * texel * vec2(sign(_Bounds.z), -1.0);
        uv = clamp(uv, _Rect.xy, _Rect.xy + _Rect.zw - texel * 0.5);
    }

    vec4 color = texture(texture0, uv);
    if (color.a < 0.5) {
        discard;
    }

    finalColor = color * fragColor * colDiffuse;
}
