/*
 * Turns triangle lists into a grid of walkable cells and groups those into rectangles linked by
 * portals, the form that path queries run on. Build rasterizes the triangles into per-column lists
 * of surfaces, solids and undersides, makes a cell of each surface with enough head room, then
 * links, erodes and groups the cells. RebuildRects repeats just the grouping step around cells
 * whose blocked state changed. Results and scratch lists alike live in the NavMeshData passed in,
 * so two calls must not work on the same instance at once. Index has to run before anything that
 * reads columns or neighbours, and again whenever cell numbers shift.
 */
namespace Pounce.Engine;

/// <summary>Bakes navigation meshes from triangles: a height grid, eroded by the agent radius, grouped into rectangles.</summary>
public static class NavMeshBuilder
{
    /// <summary>Part of the key of kept bakes: raise it whenever a change here changes what a bake makes.</summary>
    internal const uint Version = 2;

    /// <summary>
    /// Surfaces of one column closer together than this become one cell. HasClearance also starts
    /// its band this far above the surface, so a box's side walls, which end at its top, don't
    /// close that top.
    /// </summary>
    private const float MergeHeight = 0.05f;

    // How far below a surface an underside may lie and still close it off (a resting box's bottom meets the floor).
    private const float CeilingTolerance = 0.01f;

    /// <summary>
    /// Sources are read in world space. Bad input is skipped rather than reported: non-finite
    /// vertices, indices outside the vertex array and triangles without area leave no trace in the
    /// mesh.
    /// </summary>
    public static NavMeshData Build(IReadOnlyList<NavMeshSource> sources, NavMeshBuildSettings settings)
    {
        // The cell size divides the extents below, so zero or less has to be refused before any
        // grid is sized.
        if (settings.CellSize <= 0f) throw new ArgumentOutOfRangeException(nameof(settings), "The cell size must be positive.");
        var min = new Vector3(float.MaxValue, float.MaxValue, float.MaxValue);
        var max = new Vector3(float.MinValue, float.MinValue, float.MinValue);
        var any = false;
        foreach (var s in sources)
            foreach (var v in s.Vertices)
            {
                // One NaN or infinity would spoil the bounds of the whole grid. Triangles that use
                // such a vertex are dropped later, when their normal turns out not to be finite.
                if (!v.IsFinite()) continue;
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
                any = true;
            }
        // Without a single finite vertex there are no bounds to work from, so the result is a
        // valid but empty mesh of 0 by 0 columns.
        if (!any) return new NavMeshData(settings, Vector3.Zero, 0, 0);

        var cs = settings.CellSize;
        // The extra column gives the highest vertex a place inside the grid: an extent of 2 with
        // cells of 0.5 makes 4 + 1 = 5 columns, and the vertex at 2 falls in column 4.
        var width = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cs) + 1);
        var depth = Math.Max(1, (int)MathF.Ceiling((max.Z - min.Z) / cs) + 1);
        var data = new NavMeshData(settings, new Vector3(min.X, 0, min.Z), width, depth);
        var surfaces = new List<(float H, int Area)>?[width * depth];
        var solids = new List<(float Lo, float Hi)>?[width * depth];
        var ceilings = new List<float>?[width * depth];
        var cosSlope = MathF.Cos(settings.MaxSlope * Mathf.Deg2Rad);

        foreach (var s in sources)
        {
            var tris = s.Triangles;
            var verts = s.Vertices;
            for (var i = 0; i + 2 < tris.Length; i += 3)
            {
                // The cast turns a negative index into a huge number, so one comparison catches
                // both ends of the range.
                if ((uint)tris[i] >= verts.Length || (uint)tris[i + 1] >= verts.Length || (uint)tris[i + 2] >= verts.Length) continue;
                var a = verts[tris[i]];
                var b = verts[tris[i + 1]];
                var c = verts[tris[i + 2]];
                // Winding decides which way a triangle faces: (0,0,0), (0,0,1), (1,0,0) gives a
                // normal of +Y and can be floor, while swapping the last two gives -Y, an
                // underside.
                var n = Vector3.Cross(b - a, c - a);
                var len = n.Magnitude;
                if (len < 1e-9f || !n.IsFinite()) continue;
                // Dividing by the length leaves the cosine of the angle to straight up. With a
                // slope limit of 45 degrees it must reach about 0.707.
                var walkable = n.Y / len >= cosSlope;
                // Below -0.5 means within 60 degrees of straight down. A vertical wall scores 0,
                // so it is neither floor nor underside and counts as a solid alone.
                Rasterize(data, a, b, c, walkable, n.Y / len < -0.5f, s.Area, surfaces, solids, ceilings);
            }
        }

        // Keep surfaces with head room.
        for (var col = 0; col < surfaces.Length; col++)
        {
            var list = surfaces[col];
            if (list is null) continue;
            // Merging compares each surface with the last one kept, which works only on ascending
            // heights.
            list.Sort(static (p, q) => p.H.CompareTo(q.H));
            var merged = new List<(float H, int Area)>();
            foreach (var sfc in list)
            {
                // The higher surface wins but the lower one's area stays. The kept height moves up
                // as it merges, so 0, 0.04 and 0.08 chain into a single cell at 0.08.
                if (merged.Count > 0 && sfc.H - merged[^1].H < MergeHeight) merged[^1] = (MathF.Max(merged[^1].H, sfc.H), merged[^1].Area);
                else merged.Add(sfc);
            }
            var x = col % width;
            var z = col / width;
            foreach (var (h, area) in merged)
            {
                if (!HasClearance(solids[col], ceilings[col], surfaces[col]!, h, settings)) continue;
                // A cell's number is its index in these parallel lists, so all six must grow
                // together.
                data.CellHeight.Add(h);
                data.CellX.Add(x);
                data.CellZ.Add(z);
                data.CellArea.Add(area);
                data.CellRect.Add(NavMeshData.NoCell);
                data.CellBlocked.Add(false);
            }
        }
        // Erode needs the neighbours made here and indexes again after removing cells. Rectangles
        // come last because they store the final cell numbers.
        Index(data);
        Erode(data);
        BuildRects(data);
        return data;
    }

    private static bool HasClearance(List<(float Lo, float Hi)>? solids, List<float>? ceilings, List<(float H, int Area)> surfaces, float h, NavMeshBuildSettings s)
    {
        // With a surface at 0 and an agent height of 0.6 the band is 0.05 to 0.6: a solid reaching
        // up to 0.04 is stepped over, one spanning 0.04 to 0.1 closes the cell.
        var lo = h + MergeHeight;
        var hi = h + s.AgentHeight;
        // The underside of something standing on (or just over) this surface: the floor beneath a cabinet is inside it.
        if (ceilings is not null)
            foreach (var y in ceilings)
                if (y >= h - CeilingTolerance && y < hi) return false;
        if (solids is not null)
            foreach (var (a, b) in solids)
                if (b > lo && a < hi) return false;
        // Another floor inside the band also closes this one, so of two surfaces 0.3 apart the
        // lower is dropped, while the upper is judged on its own head room.
        foreach (var (other, _) in surfaces)
            if (other > lo && other < hi) return false;
        return true;
    }

    /// <summary>
    /// Applies two different tests per column. Solids count wherever the footprint overlaps the
    /// square, so that thin walls between cell centres aren't missed; floors and undersides need an
    /// exact height, so they are sampled at the cell centre.
    /// </summary>
    private static void Rasterize(NavMeshData data, Vector3 a, Vector3 b, Vector3 c, bool walkable, bool facesDown, int area,
        List<(float, int)>?[] surfaces, List<(float, float)>?[] solids, List<float>?[] ceilings)
    {
        var cs = data.CellSize;
        var o = data.Origin;
        var x0 = Math.Clamp((int)MathF.Floor((MathF.Min(a.X, MathF.Min(b.X, c.X)) - o.X) / cs), 0, data.Width - 1);
        var x1 = Math.Clamp((int)MathF.Floor((MathF.Max(a.X, MathF.Max(b.X, c.X)) - o.X) / cs), 0, data.Width - 1);
        var z0 = Math.Clamp((int)MathF.Floor((MathF.Min(a.Z, MathF.Min(b.Z, c.Z)) - o.Z) / cs), 0, data.Depth - 1);
        var z1 = Math.Clamp((int)MathF.Floor((MathF.Max(a.Z, MathF.Max(b.Z, c.Z)) - o.Z) / cs), 0, data.Depth - 1);
        // The height range is that of the whole triangle, not of its part over one cell: a steep
        // face from 0 to 3 fills 0 to 3 in each column it touches.
        var lo = MathF.Min(a.Y, MathF.Min(b.Y, c.Y));
        var hi = MathF.Max(a.Y, MathF.Max(b.Y, c.Y));
        var det = (b.Z - c.Z) * (a.X - c.X) + (c.X - b.X) * (a.Z - c.Z);
        for (var z = z0; z <= z1; z++)
            for (var x = x0; x <= x1; x++)
            {
                var px = o.X + (x + 0.5f) * cs;
                var pz = o.Z + (z + 0.5f) * cs;
                var col = data.Column(x, z);
                if (!walkable && TouchesCell(a, b, c, px, pz, cs * 0.5f))
                    (solids[col] ??= new()).Add((lo, hi));
                if (!walkable && !facesDown) continue;
                // Seen from above, a vertical triangle has no area and the weights below would
                // divide by zero. It has already been recorded as a solid by this point.
                if (MathF.Abs(det) < 1e-12f) continue;
                var l1 = ((b.Z - c.Z) * (px - c.X) + (c.X - b.X) * (pz - c.Z)) / det;
                var l2 = ((c.Z - a.Z) * (px - c.X) + (a.X - c.X) * (pz - c.Z)) / det;
                var l3 = 1f - l1 - l2;
                const float e = -1e-4f;
                // The small negative tolerance keeps a centre lying on an edge shared by two
                // triangles from being lost to rounding. If both claim it, the nearly equal floor
                // heights are merged in Build.
                if (l1 < e || l2 < e || l3 < e) continue;
                var h = l1 * a.Y + l2 * b.Y + l3 * c.Y;
                if (walkable) (surfaces[col] ??= new()).Add((h, area));
                else (ceilings[col] ??= new()).Add(h);
            }
    }

    /// <summary>Whether the triangle's footprint on the ground overlaps the cell square.</summary>
    private static bool TouchesCell(Vector3 a, Vector3 b, Vector3 c, float cx, float cz, float half)
    {
        // Separating axes in 2D: the square's two axes and the triangle's three edge normals.
        Span<float> xs = [a.X, b.X, c.X];
        Span<float> zs = [a.Z, b.Z, c.Z];
        // This loop covers the three edge normals. The square's own two axes are covered by the
        // caller, which visits just the columns within the triangle's bounds.
        for (var i = 0; i < 3; i++)
        {
            var j = (i + 1) % 3;
            var nx = zs[j] - zs[i];
            var nz = xs[i] - xs[j];
            // Two corners of a vertical triangle may lie over the same ground point; that edge has
            // no direction and can't separate anything.
            if (MathF.Abs(nx) < 1e-9f && MathF.Abs(nz) < 1e-9f) continue;
            float tMin = float.MaxValue, tMax = float.MinValue;
            for (var k = 0; k < 3; k++)
            {
                var t = xs[k] * nx + zs[k] * nz;
                tMin = MathF.Min(tMin, t);
                tMax = MathF.Max(tMax, t);
            }
            var centre = cx * nx + cz * nz;
            // Half the width of the square's shadow on this axis. The axis isn't normalized, which
            // does no harm because the triangle's extent is scaled by the same factor.
            var radius = half * (MathF.Abs(nx) + MathF.Abs(nz));
            if (centre + radius < tMin || centre - radius > tMax) return false;
        }
        return true;
    }

    /// <summary>
    /// Derives columns and neighbours from the cell lists. Both hold cell numbers, so they are
    /// stale as soon as cells are removed.
    /// </summary>
    internal static void Index(NavMeshData data)
    {
        var columns = new List<int>[data.Width * data.Depth];
        for (var i = 0; i < data.CellCount; i++) (columns[data.Column(data.CellX[i], data.CellZ[i])] ??= new()).Add(i);
        data.Columns = columns.Select(c => c?.ToArray() ?? []).ToArray();
        var step = data.Settings.StepHeight;
        data.Neighbours = new int[data.CellCount][];
        // The order is a contract: Grow reads slot 0 as +x and slot 2 as +z, and BuildPortals uses
        // its side number as the slot.
        Span<(int dx, int dz)> dirs = [(1, 0), (-1, 0), (0, 1), (0, -1)];
        for (var i = 0; i < data.CellCount; i++)
        {
            var n = new int[4];
            for (var d = 0; d < 4; d++)
            {
                n[d] = NavMeshData.NoCell;
                var x = data.CellX[i] + dirs[d].dx;
                var z = data.CellZ[i] + dirs[d].dz;
                if (x < 0 || z < 0 || x >= data.Width || z >= data.Depth) continue;
                // Of several layers next door, the one nearest in height is linked, provided it is
                // within a step. From 0 with a step of 0.3, layers at 0.25 and 1 give the one at
                // 0.25; a lone layer at 1 gives no neighbour.
                var best = float.MaxValue;
                foreach (var j in data.Columns[data.Column(x, z)])
                {
                    var diff = MathF.Abs(data.CellHeight[j] - data.CellHeight[i]);
                    if (diff <= step && diff < best)
                    {
                        best = diff;
                        n[d] = j;
                    }
                }
            }
            data.Neighbours[i] = n;
        }
    }

    /// <summary>Removes cells closer than the agent radius to an edge of the walkable area.</summary>
    private static void Erode(NavMeshData data)
    {
        // Whole cells to strip: 0.25 / 0.2 = 1.25 rounds up to 2. The small subtraction stops an
        // exact ratio such as 0.4 / 0.2 from becoming 3 through rounding.
        var rings = (int)MathF.Ceiling(data.Settings.AgentRadius / data.CellSize - 0.01f);
        if (rings <= 0 || data.CellCount == 0) return;
        var dist = new int[data.CellCount];
        Array.Fill(dist, int.MaxValue);
        var queue = new Queue<int>();
        // The flood starts from all edge cells at once, those lacking at least one of four
        // neighbours. A drop or step too high to link counts as an edge as well.
        for (var i = 0; i < data.CellCount; i++)
            if (data.Neighbours[i].Contains(NavMeshData.NoCell))
            {
                dist[i] = 0;
                queue.Enqueue(i);
            }
        while (queue.Count > 0)
        {
            var i = queue.Dequeue();
            // Spreading stops at the last ring to be removed. Cells further in keep int.MaxValue
            // and so pass the test for staying: with 2 rings, distances 0 and 1 go.
            if (dist[i] >= rings - 1) continue;
            foreach (var j in data.Neighbours[i])
            {
                if (j == NavMeshData.NoCell || dist[j] <= dist[i] + 1) continue;
                dist[j] = dist[i] + 1;
                queue.Enqueue(j);
            }
        }
        // Rebuild without the eroded cells.
        var keep = Enumerable.Range(0, data.CellCount).Where(i => dist[i] >= rings).ToArray();
        // These copies must be complete before the lists are cleared, since they read from those
        // same lists.
        var h = keep.Select(i => data.CellHeight[i]).ToList();
        var xs = keep.Select(i => data.CellX[i]).ToList();
        var zs = keep.Select(i => data.CellZ[i]).ToList();
        var areas = keep.Select(i => data.CellArea[i]).ToList();
        data.CellHeight.Clear();
        data.CellHeight.AddRange(h);
        data.CellX.Clear();
        data.CellX.AddRange(xs);
        data.CellZ.Clear();
        data.CellZ.AddRange(zs);
        data.CellArea.Clear();
        data.CellArea.AddRange(areas);
        data.CellRect.Clear();
        data.CellRect.AddRange(Enumerable.Repeat(NavMeshData.NoCell, keep.Length));
        data.CellBlocked.Clear();
        data.CellBlocked.AddRange(Enumerable.Repeat(false, keep.Length));
        Index(data);
    }

    /// <summary>Groups free cells into rectangles and joins neighbouring rectangles with portals.</summary>
    internal static void BuildRects(NavMeshData data)
    {
        // Rectangles and scratch lists are reused: obstacles carve again while the game runs.
        foreach (var old in data.Rects) data.RectPool.Push(old);
        // Rectangle numbers start again from zero, so free slots remembered from earlier carving
        // would point at the wrong entries.
        data.Rects.Clear();
        data.FreeRectSlots.Clear();
        for (var i = 0; i < data.CellCount; i++) data.CellRect[i] = NavMeshData.NoCell;
        // Column-major scan order gives a stable decomposition; the cells never change after the bake.
        if (data.ScanOrder is not { } order || order.Length != data.CellCount)
        {
            data.ScanOrder = order = Enumerable.Range(0, data.CellCount).OrderBy(i => data.CellZ[i]).ThenBy(i => data.CellX[i]).ToArray();
            data.ScanRank = new int[order.Length];
            // The inverse of the scan order: an order of 2, 0, 1 gives cell 2 rank 0, cell 0 rank
            // 1 and cell 1 rank 2. RebuildRects sorts by it.
            for (var k = 0; k < order.Length; k++) data.ScanRank[order[k]] = k;
        }
        foreach (var start in order) Grow(data, start);
        // Portals need a second pass, because they read the rectangle number and height on both
        // sides of an edge.
        for (var ri = 0; ri < data.Rects.Count; ri++) BuildPortals(data, ri);
    }

    /// <summary>
    /// Rebuilds only the rectangles that touch the given cell ranges (x0, z0, x1, z1): they are taken apart, their
    /// cells and the free cells of the ranges grouped again, and portals made anew for the new rectangles and
    /// their neighbours. Rectangle slots that fall empty are reused.
    /// </summary>
    internal static void RebuildRects(NavMeshData data, List<(int X0, int Z0, int X1, int Z1)> ranges)
    {
        // Needs a mesh that BuildRects has already grouped, blocked flags that are up to date, and
        // ranges, inclusive at both ends, that lie inside the grid.
        var removed = data.ScratchRects;
        var touched = data.ScratchTouched;
        var cells = data.ScratchCells;
        removed.Clear();
        touched.Clear();
        cells.Clear();
        foreach (var (x0, z0, x1, z1) in ranges)
            for (var z = z0; z <= z1; z++)
                for (var x = x0; x <= x1; x++)
                    foreach (var c in data.Columns[data.Column(x, z)])
                    {
                        var r = data.CellRect[c];
                        if (r != NavMeshData.NoCell && !data.Rects[r].Dead && !removed.Contains(r))
                        {
                            removed.Add(r);
                            data.Rects[r].Dead = true;
                        }
                        else if (r == NavMeshData.NoCell)
                        {
                            // Blocked cells land here too, and overlapping ranges may add a cell
                            // twice. Neither matters, as Grow turns down a cell that is blocked or
                            // already grouped.
                            cells.Add(c);
                        }
                    }
        foreach (var r in removed)
        {
            // The neighbours hold portals to this number, which is about to be freed and perhaps
            // reused, so they are noted before the list is cleared.
            var rect = data.Rects[r];
            foreach (var portal in rect.Portals)
                if (!touched.Contains(portal.To)) touched.Add(portal.To);
            for (var z = rect.Z0; z <= rect.Z1; z++)
                for (var x = rect.X0; x <= rect.X1; x++)
                {
                    var c = CellOf(data, x, z, r);
                    if (c == NavMeshData.NoCell) continue;
                    data.CellRect[c] = NavMeshData.NoCell;
                    cells.Add(c);
                }
            rect.Portals.Clear();
            data.FreeRectSlots.Push(r);
        }
        // The same scan order as a full build, over the loose cells only.
        var rank = data.ScanRank!;
        // Cells are swapped for their ranks in place, so a plain integer sort restores the scan
        // order; the loop below maps them back.
        for (var i = 0; i < cells.Count; i++) cells[i] = rank[cells[i]];
        cells.Sort();
        var made = data.ScratchMade;
        made.Clear();
        foreach (var k in cells)
            if (Grow(data, data.ScanOrder![k], LocalRectCells) is var index and >= 0) made.Add(index);
        // New rectangles border the old neighbours of the removed ones and whatever lies around them.
        foreach (var ri in made)
        {
            var rect = data.Rects[ri];
            for (var z = rect.Z0 - 1; z <= rect.Z1 + 1; z++)
                for (var x = rect.X0 - 1; x <= rect.X1 + 1; x++)
                {
                    if (x < 0 || z < 0 || x >= data.Width || z >= data.Depth) continue;
                    // Inside cells are skipped, leaving a ring one cell wide. It takes in all
                    // layers of those columns, so a rectangle on another level may be redone
                    // needlessly, with the same result.
                    if (x >= rect.X0 && x <= rect.X1 && z >= rect.Z0 && z <= rect.Z1) continue;
                    foreach (var c in data.Columns[data.Column(x, z)])
                    {
                        var other = data.CellRect[c];
                        if (other != NavMeshData.NoCell && !touched.Contains(other)) touched.Add(other);
                    }
                }
        }
        foreach (var ri in made)
            if (!touched.Contains(ri)) touched.Add(ri);
        // A removed rectangle may still be listed. If its slot was reused, the number now means
        // the new rectangle, which needs portals anyway; otherwise it is still dead and skipped.
        foreach (var ri in touched)
            if (!data.Rects[ri].Dead) BuildPortals(data, ri);
    }

    // Rectangles made while obstacles move stay this many cells wide at most, so that the next carving nearby
    // takes apart a small piece of floor rather than a room-sized one.
    private const int LocalRectCells = 12;

    // Grows one rectangle from a free cell (+x first, then +z while whole rows fit, up to `limit` cells each
    // way); its index, or -1.
    private static int Grow(NavMeshData data, int start, int limit = int.MaxValue)
    {
        var step = data.Settings.StepHeight;
        bool Free(int c) => c != NavMeshData.NoCell && data.CellRect[c] == NavMeshData.NoCell && !data.CellBlocked[c];
        if (!Free(start)) return -1;
        var rows = data.ScratchRows;
        // Heights are compared with the first cell, not the previous one, so a rectangle can't
        // creep up a ramp: rising 0.2 per cell with a step of 0.3, it takes 0 and 0.2 and stops at
        // 0.4.
        var h0 = data.CellHeight[start];
        var area = data.CellArea[start];
        bool Fits(int c) => Free(c) && data.CellArea[c] == area && MathF.Abs(data.CellHeight[c] - h0) <= step;

        var used = 0;
        var row = Row(rows, used++);
        row.Add(start);
        while (true)
        {
            if (row.Count >= limit) break;
            var next = data.Neighbours[row[^1]][0];
            if (!Fits(next) || row.Contains(next)) break;
            row.Add(next);
        }
        while (used < limit)
        {
            var next = Row(rows, used);
            foreach (var c in rows[used - 1])
            {
                var up = data.Neighbours[c][2];
                if (!Fits(up)) break;
                next.Add(up);
            }
            // A row cut short by one unfit cell is rejected whole. It isn't counted in the used
            // rows, so its cells stay free for a later rectangle.
            if (next.Count != row.Count) break;
            // The new row must be connected along x as well.
            var connected = true;
            for (var k = 0; k + 1 < next.Count && connected; k++) connected = data.Neighbours[next[k]][0] == next[k + 1];
            if (!connected) break;
            used++;
        }
        var rect = data.RectPool.Count > 0 ? data.RectPool.Pop() : new NavRect();
        rect.Portals.Clear();
        rect.Dead = false;
        rect.X0 = data.CellX[start];
        rect.Z0 = data.CellZ[start];
        // The far bounds are inclusive: 4 cells from column 3 end at column 6.
        rect.X1 = data.CellX[start] + row.Count - 1;
        rect.Z1 = data.CellZ[start] + used - 1;
        rect.Area = area;
        int index;
        if (data.FreeRectSlots.Count > 0)
        {
            index = data.FreeRectSlots.Pop();
            // A dead rectangle stays in its slot until now and enters the pool as it is replaced,
            // so no object is in use and in the pool at once.
            data.RectPool.Push(data.Rects[index]);
            data.Rects[index] = rect;
        }
        else
        {
            index = data.Rects.Count;
            data.Rects.Add(rect);
        }
        var sum = 0f;
        var count = 0;
        for (var r = 0; r < used; r++)
            foreach (var c in rows[r])
            {
                data.CellRect[c] = index;
                sum += data.CellHeight[c];
                count++;
            }
        rect.Height = sum / count;
        // The 1 accounts for the inclusive bound: columns 3 to 6 cover 3 to 7 cell widths, with
        // the centre at 5.
        rect.CentreX = data.Origin.X + (rect.X0 + rect.X1 + 1) * 0.5f * data.CellSize;
        rect.CentreZ = data.Origin.Z + (rect.Z0 + rect.Z1 + 1) * 0.5f * data.CellSize;
        return index;
    }

    // Portals: runs of boundary cells whose neighbour lies in the same other rectangle.
    private static void BuildPortals(NavMeshData data, int ri)
    {
        var cs = data.CellSize;
        var o = data.Origin;
        var r = data.Rects[ri];
        r.Portals.Clear();
        for (var side = 0; side < 4; side++)
        {
            var alongX = side >= 2;
            var length = alongX ? r.X1 - r.X0 + 1 : r.Z1 - r.Z0 + 1;
            var runTo = NavMeshData.NoCell;
            var runStart = 0;
            // The loop runs one step past the end, where the target is no rectangle, to close the
            // last run. Neighbours 7, 7, none, 9, 9 give portals over 0 to 2 and 3 to 5.
            for (var k = 0; k <= length; k++)
            {
                var to = NavMeshData.NoCell;
                if (k < length)
                {
                    var x = alongX ? r.X0 + k : side == 0 ? r.X1 : r.X0;
                    var z = alongX ? (side == 2 ? r.Z1 : r.Z0) : r.Z0 + k;
                    var cell = CellOf(data, x, z, ri);
                    var n = cell == NavMeshData.NoCell ? NavMeshData.NoCell : data.Neighbours[cell][side];
                    to = n == NavMeshData.NoCell || data.CellBlocked[n] ? NavMeshData.NoCell : data.CellRect[n];
                    if (to == ri) to = NavMeshData.NoCell;
                }
                if (to == runTo) continue;
                if (runTo != NavMeshData.NoCell)
                {
                    var other = data.Rects[runTo];
                    // Averaging both heights gives the two rectangles the same portal height,
                    // whichever of them is being built. Each call adds one direction; the way back
                    // comes from the other rectangle's own call.
                    var h = (r.Height + other.Height) * 0.5f;
                    Vector3 p, q;
                    if (alongX)
                    {
                        var zEdge = o.Z + (side == 2 ? r.Z1 + 1 : r.Z0) * cs;
                        p = new Vector3(o.X + (r.X0 + runStart) * cs, h, zEdge);
                        q = new Vector3(o.X + (r.X0 + k) * cs, h, zEdge);
                    }
                    else
                    {
                        var xEdge = o.X + (side == 0 ? r.X1 + 1 : r.X0) * cs;
                        p = new Vector3(xEdge, h, o.Z + (r.Z0 + runStart) * cs);
                        q = new Vector3(xEdge, h, o.Z + (r.Z0 + k) * cs);
                    }
                    // The first end has the lower x or z on all four sides; the order doesn't turn
                    // with the direction of crossing.
                    r.Portals.Add(new NavPortal(runTo, p, q));
                }
                runTo = to;
                runStart = k;
            }
        }
    }

    // The scratch row at an index, emptied.
    private static List<int> Row(List<List<int>> rows, int index)
    {
        while (rows.Count <= index) rows.Add(new List<int>());
        var row = rows[index];
        // The list is shared scratch, so its contents last until the same index is asked for
        // again.
        row.Clear();
        return row;
    }

    private static int CellOf(NavMeshData data, int x, int z, int rect)
    {
        // Grow takes one cell per column for a rectangle, so the first match is the sole one, and
        // it picks the right layer where several are stacked.
        foreach (var c in data.Columns[data.Column(x, z)])
            if (data.CellRect[c] == rect) return c;
        return NavMeshData.NoCell;
    }
}
