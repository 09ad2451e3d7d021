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
float dataTop;
float slotsPerRow;
float gridColumns;
float gridRows;
float codeLow;      // luma of code -96 as this decoder presents it
float codePerUnit;  // codes per unit of presented luma

// Every quantity below is a small whole number held exactly in a float. The layout is worked out
// in floating point on purpose: a software renderer divides integers one lane at a time, which made
// integer layout arithmetic the larger part of this pass's cost.

// Luma of one texel of the field (texel coordinates, row 0 = top). Neutral chroma makes
// R = G = B; the weights still cancel any chroma that bleeds in.
float luma(vec2 texel)
{
    return dot(texelFetch(texture0, ivec2(texel), 0).rgb, vec3(0.2126, 0.7152, 0.0722));
}

void setUpLayout()
{
    frameSize = vec2(textureSize(texture0, 0));
    pictureRows = frameSize.y - floor(frameSize.y * motionFieldHeight + 0.5);
    dataTop = ceil((pictureRows + float(GuardRows)) / float(RowAlignment)) * float(RowAlignment);
    float cellRows = floor((frameSize.y - dataTop) / float(CellSize));
    slotsPerRow = floor(frameSize.x / float(CellSize * 2));
    float slots = cellRows * slotsPerRow - 1.0;
    float rows = max(1.0, floor(sqrt(slots * pictureRows / frameSize.x)));
    // Square root in floating point may land one off the integer answer either way.
    if ((rows + 1.0) * (rows + 1.0) * frameSize.x <= slots * pictureRows) rows += 1.0;
    if (rows > 1.0 && rows * rows * frameSize.x > slots * pictureRows) rows -= 1.0;
    gridRows = rows;
    gridColumns = max(1.0, floor(slots / rows));

    // Slot 0 holds codes -96 and +96: the decoder's range handling cancels out.
    vec2 calibration = vec2(float(CellSize / 2), dataTop + float(CellSize / 2));
    codeLow = luma(calibration);
    codePerUnit = 2.0 * MaxCode / max(luma(calibration + vec2(float(CellSize), 0.0)) - codeLow, 1.0 / 255.0);
}

float decode(float presented)
{
    float c = clamp((presented - codeLow) * codePerUnit - MaxCode, -MaxCode, MaxCode);
    return c * abs(c) / CodeScale;
}

// Vector of grid point g in picture pixels.
vec2 gridVector(vec2 g)
{
    g = clamp(g, vec2(0.0), vec2(gridColumns - 1.0, gridRows - 1.0));
    float slot = 1.0 + g.y * gridColumns + g.x;
    float slotRow = floor((slot + 0.5) / slotsPerRow);
    float slotColumn = slot - slotRow * slotsPerRow;
    vec2 centre = vec2(slotColumn * float(2 * CellSize) + float(CellSize / 2),
                       dataTop + slotRow * float(CellSize) + float(CellSize / 2));
    return vec2(decode(luma(centre)), decode(luma(centre + vec2(float(CellSize), 0.0))));
}

// Field at picture position p (pixels), bilinear between grid points.
vec2 fieldAt(vec2 p)
{
    vec2 g = p * vec2(gridColumns / frameSize.x, gridRows / pictureRows) - 0.5;
    vec2 i = floor(g);
    vec2 t = g - i;
    vec2 top = mix(gridVector(i), gridVector(i + vec2(1.0, 0.0)), t.x);
    vec2 bottom = mix(gridVector(i + vec2(0.0, 1.0)), gridVector(i + vec2(1.0, 1.0)), t.x);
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
