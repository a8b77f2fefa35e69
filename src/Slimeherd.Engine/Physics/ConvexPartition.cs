using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Slimeherd.Engine.Physics;

/// <summary>
/// Cuts a simple outline into the convex pieces a <see cref="PolygonCollider"/> hands to the physics library:
/// the library's Bayazit partition (<see cref="CutWithLibrary"/>), repeated step for step with the same
/// arithmetic so the pieces match it bit for bit, over polygons kept from one cut to the next. A monster
/// re-cuts its outline every frame, and the library's own partition makes a new polygon at every split.
/// </summary>
internal sealed class ConvexPartition
{
    /// <summary>Slivers smaller than this are left out; the physics library cannot give them a mass.</summary>
    private const float MinPieceArea = 1e-6f;

    private readonly List<Vertices> polygons = new();
    private readonly List<Vertices> pieces = new();
    private readonly Vertices hull = new();
    private readonly Vertices hullOfHull = new();
    private double[] scores = new double[32];
    private int polygonsUsed;
    private int polygonLimit;
    private int polygonCapacity;

    /// <summary>The pieces of the last cut, counter-clockwise. They are overwritten by the next cut.</summary>
    public IReadOnlyList<Vertices> Pieces => pieces;

    /// <summary>The library's own partition with the arguments the collider uses, slivers dropped and every piece counter-clockwise.</summary>
    public static List<Vertices> CutWithLibrary(Vertices outline)
    {
        var cut = Triangulate.ConvexPartition(new Vertices(outline), TriangulationAlgorithm.Bayazit, true, 0.001f, false);
        var result = new List<Vertices>();
        foreach (var piece in cut)
        {
            if (IsSliver(piece)) continue;
            if (!piece.IsCounterClockWise()) piece.Reverse();
            result.Add(piece);
        }
        return result;
    }

    /// <summary>Cuts <paramref name="outline"/> (left unchanged) into <see cref="Pieces"/>, as <see cref="CutWithLibrary"/> would.</summary>
    public void Cut(Vertices outline)
    {
        pieces.Clear();
        polygonsUsed = 0;
        polygonCapacity = outline.Count + 2;
        // A simple outline of n points splits into at most n pieces; far more means the cut is not closing in on anything.
        polygonLimit = 8 * outline.Count + 64;
        var start = Rent();
        start.AddRange(outline);
        if (start.Count <= 3)
        {
            pieces.Add(start); // the library returns so small an outline as it is, unchecked
        }
        else
        {
            if (!start.IsCounterClockWise()) start.Reverse();
            Split(start);
            KeepValidPieces();
        }
        DropSlivers();
    }

    private Vertices Rent()
    {
        if (polygonsUsed == polygonLimit) throw new InvalidOperationException("the outline does not come apart into convex pieces");
        if (polygonsUsed == polygons.Count) polygons.Add(new Vertices(polygonCapacity));
        var polygon = polygons[polygonsUsed++];
        polygon.Clear();
        if (polygon.Capacity < polygonCapacity) polygon.Capacity = polygonCapacity;
        return polygon;
    }

    /// <summary>Bayazit's decomposition, as the library writes it: split at the first reflex corner, toward the best corner it can see.</summary>
    private void Split(Vertices polygon)
    {
        int n = polygon.Count;
        for (int corner = 0; corner < n; corner++)
        {
            if (!Reflex(corner, polygon)) continue;
            FindCrossings(corner, polygon, out int lowerIndex, out var lowerPoint, out int upperIndex, out var upperPoint);
            Vertices first, second;
            if (lowerIndex == (upperIndex + 1) % n)
            {
                // No corner lies between the two crossings: cut through the point half way between them.
                var middle = (lowerPoint + upperPoint) / 2f;
                first = Copy(corner, upperIndex, polygon);
                first.Add(middle);
                second = Copy(lowerIndex, corner, polygon);
                second.Add(middle);
            }
            else
            {
                int target = BestVisibleCorner(corner, lowerIndex, upperIndex, polygon);
                first = Copy(corner, target, polygon);
                second = Copy(target, corner, polygon);
            }
            Split(first);
            Split(second);
            return;
        }
        if (n > nkast.Aether.Physics2D.Settings.MaxPolygonVertices)
        {
            var first = Copy(0, n / 2, polygon);
            var second = Copy(n / 2, 0, polygon);
            Split(first);
            Split(second);
        }
        else
        {
            pieces.Add(polygon);
        }
    }

    /// <summary>The nearest crossings of the reflex corner's two edges, extended, with the rest of the outline.</summary>
    private static void FindCrossings(int corner, Vertices polygon, out int lowerIndex, out AVector2 lowerPoint, out int upperIndex, out AVector2 upperPoint)
    {
        lowerIndex = upperIndex = 0;
        lowerPoint = upperPoint = default;
        float lowerDistance = float.MaxValue, upperDistance = float.MaxValue;
        var before = At(corner - 1, polygon);
        var at = At(corner, polygon);
        var after = At(corner + 1, polygon);
        for (int k = 0; k < polygon.Count; k++)
        {
            if (Left(before, at, At(k, polygon)) && RightOn(before, at, At(k - 1, polygon)))
            {
                var crossing = LineTools.LineIntersect(before, at, At(k, polygon), At(k - 1, polygon));
                if (Right(after, at, crossing)) KeepNearest(at, crossing, k, ref lowerDistance, ref lowerPoint, ref lowerIndex);
            }
            if (Left(after, at, At(k + 1, polygon)) && RightOn(after, at, At(k, polygon)))
            {
                var crossing = LineTools.LineIntersect(after, at, At(k, polygon), At(k + 1, polygon));
                if (Left(before, at, crossing)) KeepNearest(at, crossing, k, ref upperDistance, ref upperPoint, ref upperIndex);
            }
        }
    }

    private static void KeepNearest(AVector2 from, AVector2 crossing, int index, ref float nearest, ref AVector2 point, ref int pointIndex)
    {
        float distance = SquareDistance(from, crossing);
        if (!(distance < nearest)) return; // written so a NaN distance is never kept
        nearest = distance;
        point = crossing;
        pointIndex = index;
    }

    /// <summary>
    /// Among the corners between the two crossings, the one the reflex corner sees that scores best (near, and reflex
    /// ones first); the earliest of equal scores, as the library's loop keeps it.
    /// </summary>
    /// <remarks>
    /// The library tests every corner's sight line and then compares scores. Scores cost little and sight lines a walk
    /// of the outline each, so the corners are tried best score first and the first one seen is the answer: the same
    /// corner, since a corner the loop would have kept over it would have to score higher, or as high and come first.
    /// </remarks>
    private int BestVisibleCorner(int corner, int lowerIndex, int upperIndex, Vertices polygon)
    {
        while (upperIndex < lowerIndex) upperIndex += polygon.Count;
        int candidates = upperIndex - lowerIndex + 1;
        if (scores.Length < candidates) scores = new double[Math.Max(candidates, 2 * scores.Length)];
        for (int l = lowerIndex; l <= upperIndex; l++) scores[l - lowerIndex] = Score(corner, l, polygon);
        while (true)
        {
            int best = -1;
            double bestScore = 0.0; // the library's starting score: a corner must beat it to be kept
            for (int k = 0; k < candidates; k++)
            {
                if (scores[k] > bestScore)
                {
                    best = k;
                    bestScore = scores[k];
                }
            }
            if (best < 0) return lowerIndex;
            if (CanSee(corner, lowerIndex + best, polygon)) return lowerIndex + best;
            scores[best] = double.NaN; // never kept again
        }
    }

    /// <summary>How well corner <paramref name="l"/> would do as the cut's other end, in the library's arithmetic.</summary>
    private static double Score(int corner, int l, Vertices polygon)
    {
        // The library keeps the score in double precision over a float reciprocal; so does this, to pick the same corner.
        double score = 1f / (SquareDistance(At(corner, polygon), At(l, polygon)) + 1f);
        if (Reflex(l, polygon))
            return RightOn(At(l - 1, polygon), At(l, polygon), At(corner, polygon)) && LeftOn(At(l + 1, polygon), At(l, polygon), At(corner, polygon))
                ? score + 3.0
                : score + 2.0;
        return score + 1;
    }

    private static bool CanSee(int i, int j, Vertices polygon)
    {
        if (!FacesInward(i, j, polygon) || !FacesInward(j, i, polygon)) return false;
        int n = polygon.Count;
        // The sight line's ends and each side's corners are read once, without wrapping them round each time:
        // this loop is most of the cut of a monster's outline, made every tick.
        var from = At(i, polygon);
        var to = At(j, polygon);
        var start = polygon[0];
        var corner = start;
        for (int k = 0; k < n; k++)
        {
            int next = k + 1 == n ? 0 : k + 1;
            var following = next == 0 ? start : polygon[next];
            if (next != i && k != i && next != j && k != j && LineTools.LineIntersect(from, to, corner, following, out _))
                return false;
            corner = following;
        }
        return true;
    }

    /// <summary>Whether the line from corner <paramref name="from"/> to <paramref name="to"/> leaves it into the polygon's inside.</summary>
    private static bool FacesInward(int from, int to, Vertices polygon)
    {
        var corner = At(from, polygon);
        var previous = At(from - 1, polygon);
        var next = At(from + 1, polygon);
        var target = At(to, polygon);
        if (Reflex(from, polygon)) return !(LeftOn(corner, previous, target) && RightOn(corner, next, target));
        return !(RightOn(corner, next, target) || LeftOn(corner, previous, target));
    }

    /// <summary>The corners from <paramref name="i"/> round to <paramref name="j"/>, both included, into a reused polygon.</summary>
    private Vertices Copy(int i, int j, Vertices polygon)
    {
        while (j < i) j += polygon.Count;
        var copy = Rent();
        for (; i <= j; i++) copy.Add(At(i, polygon));
        return copy;
    }

    /// <summary>The library's check of each piece: drops broken ones, keeps a not-quite-convex one if its hull passes, turns clockwise ones round.</summary>
    private void KeepValidPieces()
    {
        int kept = 0;
        for (int i = 0; i < pieces.Count; i++)
            if (IsValid(pieces[i])) pieces[kept++] = pieces[i];
        pieces.RemoveRange(kept, pieces.Count - kept);
    }

    private bool IsValid(Vertices piece)
    {
        var checking = piece;
        while (true)
        {
            switch (checking.CheckPolygon())
            {
                case PolygonError.InvalidAmountOfVertices:
                case PolygonError.NotSimple:
                case PolygonError.AreaTooSmall:
                case PolygonError.SideTooSmall:
                    return false;
                case PolygonError.NotCounterClockWise:
                    checking.Reverse();
                    return true;
                case PolygonError.NotConvex:
                    // The piece itself is kept as it is; only its hull is checked.
                    var into = checking == hull ? hullOfHull : hull;
                    ConvexHull.GiftWrap(checking, into);
                    checking = into;
                    break;
                default:
                    return true;
            }
        }
    }

    private void DropSlivers()
    {
        int kept = 0;
        for (int i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            if (IsSliver(piece)) continue;
            if (!piece.IsCounterClockWise()) piece.Reverse();
            pieces[kept++] = piece;
        }
        pieces.RemoveRange(kept, pieces.Count - kept);
    }

    private static bool IsSliver(Vertices piece) => piece.Count < 3 || MathF.Abs(piece.GetSignedArea()) < MinPieceArea;

    private static AVector2 At(int i, Vertices polygon)
    {
        int n = polygon.Count;
        if ((uint)i < (uint)n) return polygon[i]; // most reads, without a division
        return polygon[i < 0 ? n - 1 - (-i - 1) % n : i % n];
    }

    private static bool Reflex(int i, Vertices polygon) => Right(At(i - 1, polygon), At(i, polygon), At(i + 1, polygon));

    private static bool Left(AVector2 a, AVector2 b, AVector2 c) => MathUtils.Area(ref a, ref b, ref c) > 0f;

    private static bool LeftOn(AVector2 a, AVector2 b, AVector2 c) => MathUtils.Area(ref a, ref b, ref c) >= 0f;

    private static bool Right(AVector2 a, AVector2 b, AVector2 c) => MathUtils.Area(ref a, ref b, ref c) < 0f;

    private static bool RightOn(AVector2 a, AVector2 b, AVector2 c) => MathUtils.Area(ref a, ref b, ref c) <= 0f;

    private static float SquareDistance(AVector2 a, AVector2 b)
    {
        float dx = b.X - a.X;
        float dy = b.Y - a.Y;
        return dx * dx + dy * dy;
    }
}
