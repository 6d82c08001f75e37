/*
 * Answers questions about a baked mesh: the nearest allowed point, a path, a straight cast and a
 * surface height. Each query first snaps its input to a cell through Nearest. FindPath then runs
 * an A* search over the rectangles that group cells, follows the parents back into a chain, turns
 * that into a list of portals, and Funnel pulls the list into corners. The search state lives in
 * instance buffers, so calls to FindPath on one instance must not overlap; the static queries
 * touch none of it.
 */
namespace Pounce.Engine;

/// <summary>Path search over a baked mesh, with scratch buffers reused between queries.</summary>
internal sealed class NavQuery
{
    /// <summary>
    /// Indexed by rectangle, like the arrays below. An entry counts only while the rectangle's
    /// _stamp equals _generation; otherwise it is left over from an earlier search.
    /// </summary>
    private float[] _g = [];
    private int[] _parent = [];
    /// <summary>
    /// Index into the parent rectangle's Portals, not this one's; FindPath uses it to fetch the
    /// portal that was crossed.
    /// </summary>
    private int[] _parentPortal = [];
    private int[] _stamp = [];
    private bool[] _closed = [];
    private Vector3[] _entry = [];
    private int _generation;
    private readonly MinHeap _open = new();
    private readonly List<(Vector3 Left, Vector3 Right)> _portals = new(64);
    private readonly List<int> _chain = new(64);

    /// <summary>
    /// A mask of -1 admits every area; otherwise bit n admits area n, so mask 5 admits areas 0 and
    /// 2.
    /// </summary>
    private static bool AreaAllowed(int area, int mask) => mask == -1 || (mask & (1 << area)) != 0;

    public static bool Sample(NavMeshData data, Vector3 p, float maxDistance, int mask, out NavMeshHit hit)
    {
        hit = default;
        if (data.IsEmpty || !p.IsFinite() || maxDistance < 0f) return false;
        var cell = Nearest(data, p, maxDistance, mask, out var point, out var distance);
        if (cell == NavMeshData.NoCell) return false;
        hit = new NavMeshHit { Position = point, Normal = Vector3.Up, Distance = distance, Mask = 1 << data.CellArea[cell], Hit = true };
        return true;
    }

    /// <summary>
    /// Works on cells, not rectangles, and measures in three dimensions, so height decides between
    /// cells stacked in one column. On a miss it returns NoCell, with distance left at
    /// float.MaxValue.
    /// </summary>
    internal static int Nearest(NavMeshData data, Vector3 p, float maxDistance, int mask, out Vector3 point, out float distance)
    {
        point = default;
        distance = float.MaxValue;
        var cs = data.CellSize;
        var cx = (int)MathF.Floor((p.X - data.Origin.X) / cs);
        var cz = (int)MathF.Floor((p.Z - data.Origin.Z) / cs);
        // The cap at Width + Depth cells keeps the ring count finite, and the cast in range, when
        // the caller passes float.MaxValue.
        var reach = (int)MathF.Ceiling(MathF.Min(maxDistance, (data.Width + data.Depth) * cs) / cs) + 1;
        var best = NavMeshData.NoCell;
        // Rings outwards, stopping once a ring cannot beat the best found.
        for (var ring = 0; ring <= reach; ring++)
        {
            // A cell in ring n lies at least n - 1 cells away on the ground. With cells of 0.5 and
            // a best of 0.8, ring 2 is still scanned (0.5), but ring 3 starts at 1.0 and ends the
            // search.
            if (best != NavMeshData.NoCell && (ring - 1) * cs > distance) break;
            for (var z = cz - ring; z <= cz + ring; z++)
            {
                if (z < 0 || z >= data.Depth) continue;
                var edgeRow = z == cz - ring || z == cz + ring;
                // Only the ring's outline is visited, as its inside was covered by earlier rings.
                // For ring 2 around column 10, the two edge rows visit 8 to 12 and the rows
                // between visit just 8 and 12. Math.Max keeps the step from being zero.
                for (var x = cx - ring; x <= cx + ring; x += edgeRow ? 1 : Math.Max(1, 2 * ring))
                {
                    if (x < 0 || x >= data.Width) continue;
                    foreach (var c in data.Columns[data.Column(x, z)])
                    {
                        // Cells without a rectangle are skipped because FindPath uses CellRect to
                        // index Rects.
                        if (data.CellBlocked[c] || data.CellRect[c] == NavMeshData.NoCell || !AreaAllowed(data.CellArea[c], mask)) continue;
                        var minX = data.Origin.X + x * cs;
                        var minZ = data.Origin.Z + z * cs;
                        var q = new Vector3(Math.Clamp(p.X, minX, minX + cs), data.CellHeight[c], Math.Clamp(p.Z, minZ, minZ + cs));
                        var d = Vector3.Distance(p, q);
                        if (d < distance && d <= maxDistance)
                        {
                            distance = d;
                            point = q;
                            best = c;
                        }
                    }
                }
            }
        }
        return best;
    }

    private void Prepare(int rects)
    {
        if (_g.Length < rects)
        {
            // Carving adds rectangles a few at a time: grow with room to spare.
            rects = Math.Max(rects, _g.Length * 2);
            _g = new float[rects];
            _parent = new int[rects];
            _parentPortal = new int[rects];
            _stamp = new int[rects];
            _closed = new bool[rects];
            _entry = new Vector3[rects];
        }
        // Moving to a new generation drops all earlier search state without clearing the arrays.
        // It runs before any Touch, so the zero stamps of freshly made arrays do not match it.
        _generation++;
        _open.Clear();
    }

    /// <summary>
    /// Returns false, with the corners cleared, when an input is not finite or either end has no
    /// allowed cell. An unreachable goal still returns true: the path then leads to the closest
    /// rectangle explored and has the status PathPartial.
    /// </summary>
    public bool FindPath(NavMeshData data, Vector3 from, Vector3 to, int mask, NavMeshPath path)
    {
        path.ClearCorners();
        if (data.IsEmpty || !from.IsFinite() || !to.IsFinite()) return false;
        var startTolerance = MathF.Max(data.Settings.AgentHeight, data.CellSize * 2f);
        var startCell = Nearest(data, from, startTolerance, mask, out var start, out _);
        if (startCell == NavMeshData.NoCell) return false;
        // The goal has no distance limit of its own, unlike the start, so a target off the mesh is
        // pulled to the nearest allowed cell.
        var goalCell = Nearest(data, to, float.MaxValue, mask, out var goal, out _);
        if (goalCell == NavMeshData.NoCell) return false;

        var startRect = data.CellRect[startCell];
        var goalRect = data.CellRect[goalCell];
        Prepare(data.Rects.Count);
        // The parent of -1 marks the root and ends the walk back through _parent.
        Touch(startRect, 0f, -1, -1, start);
        _open.Push(startRect, Heuristic(data, startRect, goal));
        var reached = -1;
        var closest = startRect;
        var closestDistance = DistanceToRect(data, data.Rects[startRect], goal);
        while (_open.Count > 0)
        {
            var current = _open.Pop();
            // A rectangle is pushed again whenever a cheaper way to it turns up, so the heap can
            // hold stale entries. The cheapest comes out first and closes it; later ones are
            // dropped here.
            if (_closed[current]) continue;
            _closed[current] = true;
            if (current == goalRect)
            {
                reached = current;
                break;
            }
            // Remembers the explored rectangle closest to the goal, which becomes the end of the
            // path if the goal is not reached.
            var d = DistanceToRect(data, data.Rects[current], goal);
            if (d < closestDistance)
            {
                closestDistance = d;
                closest = current;
            }
            var rect = data.Rects[current];
            for (var pi = 0; pi < rect.Portals.Count; pi++)
            {
                var portal = rect.Portals[pi];
                var next = portal.To;
                if (!AreaAllowed(data.Rects[next].Area, mask)) continue;
                if (_stamp[next] == _generation && _closed[next]) continue;
                var mid = (portal.Left + portal.Right) * 0.5f;
                // Cost runs from the point where the current rectangle was entered to the portal's
                // midpoint, so it estimates the final length; Funnel shortens the route
                // afterwards.
                var g = _g[current] + Vector3.Distance(_entry[current], mid);
                if (_stamp[next] == _generation && g >= _g[next]) continue;
                Touch(next, g, current, pi, mid);
                _open.Push(next, g + Vector3.Distance(mid, goal));
            }
        }

        var partial = reached < 0;
        var end = reached < 0 ? closest : reached;
        if (partial) goal = ClosestPointInRect(data, data.Rects[end], goal);

        // The rectangle chain from start to end, then the funnel through its portals.
        _chain.Clear();
        for (var r = end; r != -1; r = _parent[r]) _chain.Add(r);
        _chain.Reverse();
        _portals.Clear();
        _portals.Add((start, start));
        // Starts at 1 because the first rectangle has no portal leading into it. When start and
        // goal share a rectangle the loop is skipped, and the path is a straight line.
        for (var i = 1; i < _chain.Count; i++)
        {
            var portal = data.Rects[_parent[_chain[i]]].Portals[_parentPortal[_chain[i]]];
            var before = i == 1 ? start : (_portals[^1].Left + _portals[^1].Right) * 0.5f;
            // Pulls both ends in by a quarter cell so that corners keep off the portal's ends.
            // With cells of 0.4, a portal 1.0 long shrinks to 0.8, and one of 0.2 or less becomes
            // its midpoint.
            var (p, q) = Shrink(portal.Left, portal.Right, data.CellSize * 0.25f);
            // Funnel needs each pair as left, then right. With x to the right and z ahead, seen
            // from (0, 0), p = (-1, 1) and q = (1, 1) give an area of 2, so p is the left end; a
            // negative area swaps them.
            _portals.Add(TriArea2(before, p, q) > 0f ? (p, q) : (q, p));
        }
        _portals.Add((goal, goal));
        Funnel(path);
        path.Status = partial ? NavMeshPathStatus.PathPartial : NavMeshPathStatus.PathComplete;
        return true;
    }

    private static (Vector3, Vector3) Shrink(Vector3 a, Vector3 b, float by)
    {
        var d = b - a;
        var len = d.Magnitude;
        if (len <= 2f * by) return ((a + b) * 0.5f, (a + b) * 0.5f);
        var u = d / len;
        return (a + u * by, b - u * by);
    }

    private void Touch(int rect, float g, int parent, int portal, Vector3 entry)
    {
        // Must compare the stamp before the next line overwrites it. Only the first touch in a
        // search reopens the rectangle.
        if (_stamp[rect] != _generation) _closed[rect] = false;
        _stamp[rect] = _generation;
        _g[rect] = g;
        _parent[rect] = parent;
        _parentPortal[rect] = portal;
        _entry[rect] = entry;
    }

    private static float Heuristic(NavMeshData data, int rect, Vector3 goal)
    {
        var r = data.Rects[rect];
        return Vector3.Distance(new Vector3(r.CentreX, r.Height, r.CentreZ), goal);
    }

    /// <summary>
    /// X1 and Z1 are inclusive, hence the + 1: with cells of 0.5 and the origin at 0, X0 = 2 and X1
    /// = 4 span 1.0 to 2.5. The height is the rectangle's, whatever p.Y is.
    /// </summary>
    internal static Vector3 ClosestPointInRect(NavMeshData data, NavRect r, Vector3 p)
    {
        var cs = data.CellSize;
        var o = data.Origin;
        return new Vector3(
            Math.Clamp(p.X, o.X + r.X0 * cs, o.X + (r.X1 + 1) * cs),
            r.Height,
            Math.Clamp(p.Z, o.Z + r.Z0 * cs, o.Z + (r.Z1 + 1) * cs));
    }

    private static float DistanceToRect(NavMeshData data, NavRect r, Vector3 p) => Vector3.Distance(ClosestPointInRect(data, r, p), p);

    /// <summary>2D cross product on the ground plane (x, z).</summary>
    private static float TriArea2(Vector3 a, Vector3 b, Vector3 c)
        => (c.X - a.X) * (b.Z - a.Z) - (b.X - a.X) * (c.Z - a.Z);

    /// <summary>
    /// The limit is on the squared length, so points closer than 0.0001 count as one.
    /// </summary>
    private static bool Same(Vector3 a, Vector3 b) => (a - b).SqrMagnitude < 1e-8f;

    /// <summary>The simple stupid funnel: the tightest corners through the portals.</summary>
    private void Funnel(NavMeshPath path)
    {
        var portals = _portals;
        var apex = portals[0].Left;
        var left = portals[0].Left;
        var right = portals[0].Right;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        path.Add(apex);
        for (var i = 1; i < portals.Count; i++)
        {
            var (l, r) = portals[i];
            // The new right end lies on or inside the current right side, so it may narrow the
            // funnel. The left side below mirrors this with the signs reversed.
            if (TriArea2(apex, right, r) <= 0f)
            {
                // Narrowing is allowed while the right end stays right of the left side, or while
                // the right side still sits on the apex and has no direction yet.
                if (Same(apex, right) || TriArea2(apex, left, r) > 0f)
                {
                    right = r;
                    rightIndex = i;
                }
                else
                {
                    // The right end has crossed the left side, so the path must bend at the left
                    // point. That point becomes the new apex.
                    apex = left;
                    apexIndex = leftIndex;
                    if (!Same(apex, path.GetCorner(path.CornerCount - 1))) path.Add(apex);
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    // The loop's own increment resumes at the portal after the new apex, so
                    // portals already passed are scanned again from there.
                    i = apexIndex;
                    continue;
                }
            }
            if (TriArea2(apex, left, l) >= 0f)
            {
                if (Same(apex, left) || TriArea2(apex, right, l) < 0f)
                {
                    left = l;
                    leftIndex = i;
                }
                else
                {
                    apex = right;
                    apexIndex = rightIndex;
                    if (!Same(apex, path.GetCorner(path.CornerCount - 1))) path.Add(apex);
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                }
            }
        }
        var end = portals[^1].Left;
        // A path gets at least two corners, even when start and goal coincide.
        if (!Same(end, path.GetCorner(path.CornerCount - 1)) || path.CornerCount == 1) path.Add(end);
    }

    /// <summary>
    /// Walks from cell to linked cell. Returns true when the way is blocked, or when the start is
    /// off the mesh, in which case the hit is at from itself; false means the end was reached.
    /// </summary>
    public static bool Raycast(NavMeshData data, Vector3 from, Vector3 to, int mask, out NavMeshHit hit)
    {
        hit = default;
        var cell = Nearest(data, from, data.Settings.AgentHeight, mask, out var start, out _);
        if (cell == NavMeshData.NoCell)
        {
            hit = new NavMeshHit { Position = from, Hit = true };
            return true;
        }
        var delta = new Vector3(to.X - start.X, 0, to.Z - start.Z);
        var length = delta.Magnitude;
        // Samples lie at most half a cell apart, so neither index moves by more than one cell per
        // step. A length of 3.2 with cells of 0.5 gives 12.8, rounded up to 13 steps.
        var steps = Math.Max(1, (int)MathF.Ceiling(length / (data.CellSize * 0.5f)));
        var last = start;
        for (var s = 1; s <= steps; s++)
        {
            var t = (float)s / steps;
            var p = start + delta * t;
            var x = (int)MathF.Floor((p.X - data.Origin.X) / data.CellSize);
            var z = (int)MathF.Floor((p.Z - data.Origin.Z) / data.CellSize);
            var next = NavMeshData.NoCell;
            if (x == data.CellX[cell] && z == data.CellZ[cell]) next = cell;
            else
            {
                foreach (var n in data.Neighbours[cell])
                    if (n != NavMeshData.NoCell && data.CellX[n] == x && data.CellZ[n] == z && !data.CellBlocked[n] && AreaAllowed(data.CellArea[n], mask))
                        next = n;
                // A diagonal step passes through one of the two side cells.
                if (next == NavMeshData.NoCell)
                    foreach (var n in data.Neighbours[cell])
                    {
                        if (n == NavMeshData.NoCell || data.CellBlocked[n]) continue;
                        foreach (var m in data.Neighbours[n])
                            if (m != NavMeshData.NoCell && data.CellX[m] == x && data.CellZ[m] == z && !data.CellBlocked[m]) next = m;
                    }
            }
            if (next == NavMeshData.NoCell)
            {
                // Reports the last sample that was still on the mesh, up to one step short of the
                // edge. The normal is the cast direction reversed, not the direction of the edge.
                hit = new NavMeshHit { Position = last, Distance = Vector3.Distance(start, last), Normal = -delta.Normalized, Hit = true };
                return true;
            }
            cell = next;
            last = new Vector3(p.X, data.CellHeight[cell], p.Z);
        }
        hit = new NavMeshHit { Position = last, Distance = Vector3.Distance(start, last), Hit = false };
        return false;
    }

    /// <summary>The surface height under a point, or the point's own height off the mesh.</summary>
    public static float HeightAt(NavMeshData data, Vector3 p)
    {
        var cell = Nearest(data, p, data.Settings.AgentHeight + data.Settings.StepHeight, -1, out var q, out _);
        return cell == NavMeshData.NoCell ? p.Y : q.Y;
    }

    /// <summary>
    /// A binary heap in an array, where the children of i are 2i + 1 and 2i + 2. It allows
    /// duplicate values and cannot change a key in place, so FindPath pushes again instead.
    /// </summary>
    private sealed class MinHeap
    {
        private (float Key, int Value)[] _items = new (float, int)[64];
        public int Count { get; private set; }

        public void Clear() => Count = 0;

        public void Push(int value, float key)
        {
            if (Count == _items.Length) Array.Resize(ref _items, Count * 2);
            var i = Count++;
            _items[i] = (key, value);
            while (i > 0)
            {
                var parent = (i - 1) / 2;
                if (_items[parent].Key <= _items[i].Key) break;
                (_items[parent], _items[i]) = (_items[i], _items[parent]);
                i = parent;
            }
        }

        /// <summary>
        /// Needs Count above zero. The last item moves to the root and sinks past its smaller
        /// child: popping keys 1, 3, 2, 5 puts 5 on top, swaps it with 2 and leaves 2, 3, 5.
        /// </summary>
        public int Pop()
        {
            var top = _items[0].Value;
            _items[0] = _items[--Count];
            var i = 0;
            while (true)
            {
                var l = 2 * i + 1;
                var r = l + 1;
                var m = i;
                if (l < Count && _items[l].Key < _items[m].Key) m = l;
                if (r < Count && _items[r].Key < _items[m].Key) m = r;
                if (m == i) break;
                (_items[m], _items[i]) = (_items[i], _items[m]);
                i = m;
            }
            return top;
        }
    }
}
