#version 330 core
// Motion-compensated in-between frame of a route video (format: docs/motion-field.md).
// Frame A (texture0) carries under its picture the symmetric flow v from A to B, sampled on
// the grid of the moment half-way between them: A(p - v/2) ~ B(p + v/2). The output pixel p
// at fraction f takes A at p - f*v and B at p + (1-f)*v, weighted 1-f and f. The field is
// interpolated bilinearly between grid points, so no block edges show; a zero field gives the
// exact cross-fade of the same pixels where the two frames agree. A sample that leaves the picture loses its weight to
// the other frame (content entering or leaving at the frame edges). Each frame is read sharp
// (Catmull-Rom) where that restores detail the two frames agree on, and linearly elsewhere; where
// the frames disagree a little (noise), the linear read is averaged with the neighbours that lie
// close to it in level, so that flat areas lose their grain while edges stay.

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
// Sharp reads are taken where the detail they restore stands out against the frames' mismatch
// along the vector: detail beyond a quarter of the mismatch, fully from 0.01 more on. Camera noise
// and grain restore no detail worth its noise, and stay averaged by the linear reads.
const float SharpK = 0.25;
const float SharpD = 0.01;
// The noise of one frame is about half the error of an in-between on camera footage once the
// vector is right; averaging a read with its like neighbours removes most of it. A neighbour
// joins the average by how close it lies to the read, up to a tolerance of EvenK times the
// frames' mismatch (none where the frames agree exactly: clean pictures stay as they are) and at
// most EvenMax (grain and compression noise lie below it, the picture's edges above it). The
// tolerance falls to zero at f = 0 and 1, so the decoded frames themselves show unchanged.
const float EvenK = 16.0;
const float EvenMax = 0.04;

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

// 1 inside the picture, falling to 0 one pixel outside it.
float insideWeight(vec2 p)
{
    vec2 outside = max(-p, p - vec2(frameSize.x, pictureRows));
    return clamp(1.0 - max(outside.x, outside.y), 0.0, 1.0);
}

// Colour of a frame at texture coordinate uv, filtered linearly.
vec4 frameColour(sampler2D frame, vec2 uv)
{
    return textureLod(frame, uv, 0.0);
}

// Colour of one texel of a frame, unfiltered.
vec4 frameTexel(sampler2D frame, ivec2 texel)
{
    return texelFetch(frame, texel, 0);
}

// Linear read at picture position p (pixels), never reaching into the field rows (v <= imageHeight).
vec4 pictureTap(sampler2D frame, vec2 p)
{
    return frameColour(frame, clamp(p / frameSize, 0.5 / frameSize, vec2(1.0, imageHeight) - 0.5 / frameSize));
}

// The picture pixel that holds position p, clamped to the picture.
vec4 picturePixel(sampler2D frame, vec2 p)
{
    return frameTexel(frame, ivec2(clamp(floor(p), vec2(0.0), vec2(frameSize.x, pictureRows) - 1.0)));
}

// Frame colour at picture position p, read twice: linearly (near p, the one read of a plain
// warp) and Catmull-Rom filtered (sharp). A linear read halfway between two rows is their
// average, a blur that shows as the softness of every moving in-between frame; the Catmull-Rom
// read keeps the picture's detail. It is the middle linear read and four single pixels around
// it: the corners' small weights are left out (the rest renormalised), and the outer taps,
// whose weights are a tenth of the middle's at most, are taken from the nearest pixel, which is
// a quarter of the cost of a filtered read on a software renderer.
struct Sample { vec4 linear; vec4 sharp; vec4 up; vec4 left; vec4 right; vec4 down; };

Sample pictureSamples(sampler2D frame, vec2 p)
{
    vec2 centre = floor(p - 0.5) + 0.5;
    vec2 t = p - centre;
    vec2 w0 = t * (-0.5 + t * (1.0 - 0.5 * t));
    vec2 w1 = 1.0 + t * t * (-2.5 + 1.5 * t);
    vec2 w2 = t * (0.5 + t * (2.0 - 1.5 * t));
    vec2 w3 = t * t * (-0.5 + 0.5 * t);
    vec2 w12 = w1 + w2;
    vec2 p12 = centre + w2 / w12;
    vec2 p0 = centre - 1.0, p3 = centre + 2.0;
    vec4 middle = pictureTap(frame, p12);
    vec4 up = picturePixel(frame, vec2(p12.x, p0.y)), left = picturePixel(frame, vec2(p0.x, p12.y));
    vec4 right = picturePixel(frame, vec2(p3.x, p12.y)), down = picturePixel(frame, vec2(p12.x, p3.y));
    vec4 sum = up * (w12.x * w0.y) + left * (w0.x * w12.y) + middle * (w12.x * w12.y)
             + right * (w3.x * w12.y) + down * (w12.x * w3.y);
    float weight = w12.x * w0.y + w0.x * w12.y + w12.x * w12.y + w3.x * w12.y + w12.x * w3.y;
    return Sample(middle, clamp(sum / weight, 0.0, 1.0), up, left, right, down);
}

// 1 where a neighbour's level equals the middle read's, falling to 0 at the tolerance apart.
float closeness(vec4 neighbour, vec4 middle, float tolerance)
{
    vec3 d = abs(neighbour.rgb - middle.rgb);
    return clamp(1.0 - (d.r + d.g + d.b) / (3.0 * tolerance), 0.0, 1.0);
}

// The linear read averaged with those of the same five reads that show the same surface.
vec4 evenRead(Sample s, float tolerance)
{
    float wu = closeness(s.up, s.linear, tolerance), wl = closeness(s.left, s.linear, tolerance);
    float wr = closeness(s.right, s.linear, tolerance), wd = closeness(s.down, s.linear, tolerance);
    return (s.linear + s.up * wu + s.left * wl + s.right * wr + s.down * wd) / (1.0 + wu + wl + wr + wd);
}

void main()
{
    setUpLayout();
    vec2 p = fragTexCoord * vec2(frameSize.x, pictureRows);
    // dx, dy are 64 pixels in output units; a decoded vector in output pixels is v / 64 times them.
    vec2 toPixels = vec2(dx * frameSize.x, dy * pictureRows) / 64.0;
    vec2 g = p * vec2(gridColumns / frameSize.x, gridRows / pictureRows) - 0.5;
    vec2 i = floor(g);
    vec2 t = g - i;
    vec2 v = mix(mix(gridVector(i), gridVector(i + vec2(1.0, 0.0)), t.x),
                 mix(gridVector(i + vec2(0.0, 1.0)), gridVector(i + vec2(1.0, 1.0)), t.x), t.y) * toPixels;

    vec2 pA = p - interpolate * v;
    vec2 pB = p + interpolateI * v;
    Sample a = pictureSamples(texture0, pA);
    Sample b = pictureSamples(_MainTex2, pB);
    float insideA = insideWeight(pA), insideB = insideWeight(pB);
    float wA = interpolateI * insideA;
    float wB = interpolate * insideB;
    float total = wA + wB;
    if (total < 1e-4) { wA = interpolateI; wB = interpolate; total = 1.0; }
    // Where the two frames agree along v the picture is clean and the vector right: the sharp
    // reads keep its detail. Where they disagree (noise, grain, a vector a little off) the sharp
    // reads would carry that disagreement into the picture; the linear reads average it out.
    vec3 difference = abs(a.sharp.rgb - b.sharp.rgb);
    float mismatch = (difference.r + difference.g + difference.b) / 3.0;
    vec3 detailA = abs(a.sharp.rgb - a.linear.rgb), detailB = abs(b.sharp.rgb - b.linear.rgb);
    float detail = (detailA.r + detailA.g + detailA.b + detailB.r + detailB.g + detailB.b) / 6.0;
    float sharpness = clamp((detail - SharpK * mismatch) / SharpD, 0.0, 1.0) * insideA * insideB;
    float tolerance = min(EvenK * mismatch, EvenMax) * 4.0 * interpolate * interpolateI + 1e-6;
    vec4 colourA = mix(evenRead(a, tolerance), a.sharp, sharpness);
    vec4 colourB = mix(evenRead(b, tolerance), b.sharp, sharpness);
    finalColor = (wA * colourA + wB * colourB) / total;
}
