namespace Trailcast.MotionField;

/// <summary>
/// Checks every grid vector against the two pictures and replaces it where another vector
/// explains them clearly better. Dense flow smooths motion over a window of some 40 pixels: a
/// small fast object (a ball thrown across a still room) or a fast, growing one (a head coming
/// at the lens) is lost in it, and its grid points carry the surroundings' motion, which draws the
/// object twice. Each grid point's vector v is scored by how well A(q − v/2) matches B(q + v/2) over
/// its cell and half of each neighbour's (the area the shader warps with it), as a mean absolute
/// luma difference. Candidates: its own vector, its eight neighbours', zero, then steps of two and
/// of one pixel from the best. A candidate replaces the vector only when it is better by
/// <see cref="Margin"/> and by <see cref="RelativeMargin"/> of the flow's mismatch, with a cost
/// per pixel of change: on flat or noisy areas, where no vector explains much, the flow's smooth
/// field stays. A replaced vector is good to a pixel of the matched pictures.
/// On the full pictures (a fine field's second check) the steps start at four pixels, which reaches
/// a small object's motion of some 50 pixels from its surroundings', and a vector within 6 pixels
/// of the flow's still counts as the flow's own motion: the flow, estimated on pictures reduced by
/// two or three, knows it to a fraction of its own pixel, and on fine stripes a vector a few full
/// pixels off matches the nearest pixels better by chance (city −0.08 dB with 2).
/// </summary>
public sealed class GridRefinement(FieldLayout layout, bool onFullPictures = false)
{
    /// <summary>Mean luma difference a new vector must gain before it replaces the flow's.</summary>
    public const float Margin = 1.5f;
    /// <summary>
    /// Share of the flow vector's mismatch a new vector must also gain. The best of some forty
    /// candidates on noise matches a little better than the flow's by chance alone (about an eighth
    /// with the block's 144 samples); a vector that finds a lost object removes most of it.
    /// </summary>
    public const float RelativeMargin = 0.3f;
    /// <summary>Cost, in mean luma difference, of each pixel (of the matched pictures) a vector moves from the flow's.</summary>
    public const float ChangeCost = 0.1f;
    const int MaxSteps = 8;
    // Pixels (of the matched pictures, summed over x and y) within which a vector is the flow's own motion.
    readonly float _sameMotion = onFullPictures ? 6f : 2f;
    readonly float[] _steps = onFullPictures ? [4f, 2f, 1f] : [2f, 1f];

    readonly float[] _x = new float[layout.GridColumns * layout.GridRows];
    readonly float[] _y = new float[layout.GridColumns * layout.GridRows];

    /// <summary>
    /// Refines <paramref name="grid"/> (picture pixels) against luma planes of A and B of
    /// <paramref name="width"/> × <paramref name="height"/> (any size covering the picture, row
    /// stride <paramref name="stride"/>).
    /// </summary>
    public void Refine(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b, int width, int height, int stride, VectorGrid grid)
    {
        if (grid.Columns != layout.GridColumns || grid.Rows != layout.GridRows) throw new ArgumentException("grid does not match the layout");
        float toPlane = (float)width / layout.FrameWidth, toPlaneY = (float)height / layout.PictureHeight;
        for (int k = 0; k < _x.Length; k++) (_x[k], _y[k]) = (grid.X[k] * toPlane, grid.Y[k] * toPlaneY);
        var block = new Block(a, b, width, height, stride);
        float cellW = (float)width / layout.GridColumns, cellH = (float)height / layout.GridRows;
        for (int j = 0; j < layout.GridRows; j++)
            for (int i = 0; i < layout.GridColumns; i++)
            {
                block.Centre((i + 0.5f) * cellW, (j + 0.5f) * cellH, cellW, cellH);
                int k = j * layout.GridColumns + i;
                var (vx, vy) = Best(ref block, i, j, _x[k], _y[k]);
                grid.X[k] = vx / toPlane;
                grid.Y[k] = vy / toPlaneY;
            }
    }

    (float X, float Y) Best(ref Block block, int i, int j, float fx, float fy)
    {
        float flowCost = block.Mismatch(fx, fy);
        // No candidate can beat the flow by the margin: most points of a well-tracked picture.
        if (flowCost <= Margin) return (fx, fy);
        float bestX = fx, bestY = fy, best = flowCost;
        void Try(ref Block b, float x, float y, ref float bx, ref float by, ref float bc)
        {
            float cost = b.Mismatch(x, y) + ChangeCost * (MathF.Abs(x - fx) + MathF.Abs(y - fy));
            if (cost < bc) (bx, by, bc) = (x, y, cost);
        }
        Try(ref block, 0, 0, ref bestX, ref bestY, ref best);
        for (int dj = -1; dj <= 1; dj++)
            for (int di = -1; di <= 1; di++)
            {
                int ni = i + di, nj = j + dj;
                if ((di == 0 && dj == 0) || ni < 0 || nj < 0 || ni >= layout.GridColumns || nj >= layout.GridRows) continue;
                int n = nj * layout.GridColumns + ni;
                Try(ref block, _x[n], _y[n], ref bestX, ref bestY, ref best);
            }
        foreach (float step in _steps)
            for (int s = 0; s < MaxSteps; s++)
            {
                float cx = bestX, cy = bestY;
                Try(ref block, cx + step, cy, ref bestX, ref bestY, ref best);
                Try(ref block, cx - step, cy, ref bestX, ref bestY, ref best);
                Try(ref block, cx, cy + step, ref bestX, ref bestY, ref best);
                Try(ref block, cx, cy - step, ref bestX, ref bestY, ref best);
                if (cx == bestX && cy == bestY) break;
            }
        // A vector near the flow's is the same motion, which the flow knows to a fraction of a pixel.
        bool elsewhere = MathF.Abs(bestX - fx) + MathF.Abs(bestY - fy) > _sameMotion;
        return elsewhere && best < flowCost - Margin && best < flowCost * (1 - RelativeMargin) ? (bestX, bestY) : (fx, fy);
    }

    /// <summary>The area one grid point warps, and its mismatch under a vector.</summary>
    ref struct Block(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b, int width, int height, int stride)
    {
        readonly ReadOnlySpan<byte> _a = a, _b = b;
        float _left, _top, _right, _bottom, _step;

        public void Centre(float x, float y, float cellW, float cellH)
        {
            (_left, _right) = (x - 0.75f * cellW, x + 0.75f * cellW);
            (_top, _bottom) = (y - 0.75f * cellH, y + 0.75f * cellH);
            // About 12 × 12 samples whatever the cell's size.
            _step = MathF.Max(1f, 1.5f * MathF.Max(cellW, cellH) / 12f);
        }

        /// <summary>Mean |A(q − v/2) − B(q + v/2)| over the block's samples that stay inside both pictures; large when none does.</summary>
        public readonly float Mismatch(float vx, float vy)
        {
            float hx = vx / 2, hy = vy / 2, sum = 0;
            int count = 0, all = 0;
            for (float y = _top; y <= _bottom; y += _step)
                for (float x = _left; x <= _right; x += _step)
                {
                    all++;
                    float ax = x - hx, ay = y - hy, bx = x + hx, by = y + hy;
                    if (!Inside(ax, ay) || !Inside(bx, by)) continue;
                    sum += MathF.Abs(Sample(_a, ax, ay) - Sample(_b, bx, by));
                    count++;
                }
            return count * 2 >= all && count > 0 ? sum / count : 255f;
        }

        readonly bool Inside(float x, float y) => x >= 0 && y >= 0 && x < width && y < height;

        // The pixel holding (x, y). Not interpolated: a read between pixels averages them, and an
        // average of noise matches another better than the noise itself does, which would favour
        // vectors for landing between pixels.
        readonly float Sample(ReadOnlySpan<byte> plane, float x, float y) => plane[(int)y * stride + (int)x];
    }
}
