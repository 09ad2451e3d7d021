#version 330 core
// Motion-compensated in-between frame of a route video (format: docs/motion-field.md).
// Frame A (texture0) carries under its picture the symmetric flow v from A to B, sampled on
// the grid of the moment half-way between them: A(p - v/2) ~ B(p + v/2). The output pixel p
// at fraction f takes A at p - f*v and B at p + (1-f)*v, weighted 1-f and f. The field is
// interpolated bilinearly between grid points, so no block edges show; a zero field gives the
// exact cross-fade of the same pixels. A sample that leaves the picture loses its weight to
// the other frame (content entering or leaving at the frame edges).

in vec2 fragTexCoord;   // 0..1 over the output; y = 0 is the picture's top row
in vec4 fragColor;
out vec4 finalColor;

uniform sampler2D texture0;   // frame A: picture plus field rows, v = 0 at the top picture row
uniform sampler2D _MainTex2;  // frame B
uniform float interpolate;    // f
uniform float interpolateI;   // 1 - f
uniform float imageHeight;    // picture rows / frame rows
uniform float motionFieldHeight;
uniform float dx;             // 64 / frame width
uniform float dy;             // 64 / picture rows

// Must match FieldLayout and VectorCode.
const int CellSize = 4;
const int RowAlignment = 8;
const int GuardRows = 2;
const float ZeroCode = 128.0;
const float MaxCode = 96.0;
const float CodeScale = 72.0;   // pixels = c * |c| / CodeScale

vec2 frameSize;
float pictureRows;
int dataTop;
int slotsPerRow;
int gridColumns;
int gridRows;
float codeLow;      // luma of code -96 as this decoder presents it
float codePerUnit;  // codes per unit of presented luma

// Luma of one texel of the field (integer texel coordinates, row 0 = top). Neutral chroma
// makes R = G = B; the weights still cancel any chroma that bleeds in.
float luma(ivec2 texel)
{
    return dot(texelFetch(texture0, texel, 0).rgb, vec3(0.2126, 0.7152, 0.0722));
}

void setUpLayout()
{
    ivec2 size = textureSize(texture0, 0);
    frameSize = vec2(size);
    int picture = size.y - int(floor(frameSize.y * motionFieldHeight + 0.5));
    pictureRows = float(picture);
    dataTop = (picture + GuardRows + RowAlignment - 1) / RowAlignment * RowAlignment;
    int cellRows = (size.y - dataTop) / CellSize;
    slotsPerRow = size.x / CellSize / 2;
    int slots = cellRows * slotsPerRow - 1;
    int rows = max(1, int(sqrt(float(slots) * pictureRows / frameSize.x)));
    if ((rows + 1) * (rows + 1) * size.x <= slots * picture) rows++;
    if (rows > 1 && rows * rows * size.x > slots * picture) rows--;
    gridRows = rows;
    gridColumns = max(1, slots / rows);

    // Slot 0 holds codes -96 and +96: the decoder's range handling cancels out.
    ivec2 calibration = ivec2(CellSize / 2, dataTop + CellSize / 2);
    codeLow = luma(calibration);
    codePerUnit = 2.0 * MaxCode / max(luma(calibration + ivec2(CellSize, 0)) - codeLow, 1.0 / 255.0);
}

float decode(float presented)
{
    float c = clamp((presented - codeLow) * codePerUnit - MaxCode, -MaxCode, MaxCode);
    return c * abs(c) / CodeScale;
}

// Vector of grid point g in picture pixels.
vec2 gridVector(ivec2 g)
{
    g = clamp(g, ivec2(0), ivec2(gridColumns - 1, gridRows - 1));
    int slot = 1 + g.y * gridColumns + g.x;
    ivec2 centre = ivec2((slot % slotsPerRow) * 2 * CellSize + CellSize / 2,
                         dataTop + (slot / slotsPerRow) * CellSize + CellSize / 2);
    return vec2(decode(luma(centre)), decode(luma(centre + ivec2(CellSize, 0))));
}

// Field at picture position p (pixels), bilinear between grid points.
vec2 fieldAt(vec2 p)
{
    vec2 g = p * vec2(float(gridColumns) / frameSize.x, float(gridRows) / pictureRows) - 0.5;
    vec2 g0 = floor(g);
    vec2 t = g - g0;
    ivec2 i = ivec2(g0);
    vec2 top = mix(gridVector(i), gridVector(i + ivec2(1, 0)), t.x);
    vec2 bottom = mix(gridVector(i + ivec2(0, 1)), gridVector(i + ivec2(1, 1)), t.x);
    return mix(top, bottom, t.y);
}

// 1 inside the picture, falling to 0 one pixel outside it.
float insideWeight(vec2 p)
{
    vec2 outside = max(-p, p - vec2(frameSize.x, pictureRows));
    return clamp(1.0 - max(outside.x, outside.y), 0.0, 1.0);
}

// Frame colour at picture position p, never reaching into the field rows (v <= imageHeight).
vec4 pictureSample(sampler2D frame, vec2 p)
{
    vec2 uv = clamp(p / frameSize, 0.5 / frameSize, vec2(1.0, imageHeight) - 0.5 / frameSize);
    return textureLod(frame, uv, 0.0);
}

void main()
{
    setUpLayout();
    vec2 p = fragTexCoord * vec2(frameSize.x, pictureRows);
    vec2 v = fieldAt(p);
    // dx, dy are 64 pixels in output units; the same vector in output pixels follows.
    vec2 offset = v / 64.0 * vec2(dx * frameSize.x, dy * pictureRows);
    vec2 pA = p - interpolate * offset;
    vec2 pB = p + interpolateI * offset;

    float wA = interpolateI * insideWeight(pA);
    float wB = interpolate * insideWeight(pB);
    float total = wA + wB;
    if (total < 1e-4) { wA = interpolateI; wB = interpolate; total = 1.0; }
    finalColor = (wA * pictureSample(texture0, pA) + wB * pictureSample(_MainTex2, pB)) / total;
}
