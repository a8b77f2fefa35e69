using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Physics;
using Slimeherd.Engine.Rendering;

namespace Slimeherd.Game;

/// <summary>
/// Turns a wall/empty cell grid into geometry by marching squares: a flat cave mesh over the walls
/// with texture coordinates, the closed outlines of the walls, and from them 2D edge colliders with
/// decorations scattered along them, or (outside 2D mode) a wall mesh hanging down from the outlines.
/// The mesh lies in the object's horizontal plane: grid x along x, grid y along z, height 0.
/// </summary>
public sealed class MeshGenerator : Behaviour
{
    public const float WallHeight = 5f;
    public const float DecorationChance = 0.4f;
    public const float TextureRepeats = 10f;

    public SquareGrid? squareGrid;
    public MeshFilter? walls;
    public MeshFilter? cave;
    public List<Template<Transform>> decorations = new();
    public bool is2D;
    public bool doColliders;
    public List<Vector3> vertices = new();
    public List<int> triangles = new();
    public Dictionary<int, List<Triangle>> triangleDictionary = new();
    public List<List<int>> outlines = new();
    public HashSet<int> checkedVertices = new();

    /// <summary>Builds the cave mesh, the outlines, the colliders and decorations, and in 3D mode the walls.</summary>
    public void GenerateMesh(int[,] map, float squareSize)
    {
        triangleDictionary.Clear();
        outlines.Clear();
        checkedVertices.Clear();
        squareGrid = new SquareGrid(map, squareSize);
        vertices = new List<Vector3>();
        triangles = new List<int>();

        var squares = squareGrid.squares;
        for (int x = 0; x < squares.GetLength(0); x++)
            for (int y = 0; y < squares.GetLength(1); y++)
                TriangulateSquare(squares[x, y]);

        var mesh = new Mesh { Name = "cave", Vertices = vertices.ToArray(), Triangles = triangles.ToArray() };
        mesh.RecalculateNormals();
        mesh.Uvs = TextureCoordinates(map.GetLength(0), squareSize);
        mesh.RecalculateBounds();
        if (cave != null) cave.Mesh = mesh;

        Generate2DColliders();
        if (is2D)
        {
            if (doColliders) Generate2DColliders();
        }
        else
        {
            CreateWallMesh();
        }
    }

    /// <summary>One texture coordinate a vertex, repeating across the map; both run over the map's width.</summary>
    private Vector2[] TextureCoordinates(int mapWidth, float squareSize)
    {
        float half = (mapWidth / 2) * squareSize;
        var uvs = new Vector2[vertices.Count];
        for (int i = 0; i < uvs.Length; i++)
        {
            float u = GameMath.InverseLerp(-half, half, vertices[i].X) * TextureRepeats;
            float v = GameMath.InverseLerp(-half, half, vertices[i].Z) * TextureRepeats;
            uvs[i] = new Vector2(u, v);
        }
        return uvs;
    }

    /// <summary>Edge colliders along every outline, one per segment, each with a chance of a decoration at its start.</summary>
    public void Generate2DColliders()
    {
        foreach (var old in Object.GetComponents<EdgeCollider>()) Destroy(old);
        CalculateMeshOutlines();
        var segment = new Vector2[2];
        foreach (var outline in outlines)
        {
            for (int i = 1; i < outline.Count; i++)
            {
                var from = vertices[outline[i - 1]];
                var to = vertices[outline[i]];
                segment[0] = new Vector2(from.X, from.Z);
                segment[1] = new Vector2(to.X, to.Z);
                Object.AddComponent<EdgeCollider>().SetPoints(segment);
                AddDecorationTo(new Vector3(from.X, from.Z, 0f));
            }
        }
    }

    /// <summary>Walls of height <see cref="WallHeight"/> hanging down from every outline, kept with a mesh collider.</summary>
    public void CreateWallMesh()
    {
        CalculateMeshOutlines();
        var wallVertices = new List<Vector3>();
        var wallTriangles = new List<int>();
        var down = new Vector3(0f, WallHeight, 0f);
        foreach (var outline in outlines)
        {
            for (int i = 0; i < outline.Count - 1; i++)
            {
                int k = wallVertices.Count;
                var a = vertices[outline[i]];
                var b = vertices[outline[i + 1]];
                wallVertices.AddRange(new[] { a, b, a - down, b - down });
                wallTriangles.AddRange(new[] { k, k + 2, k + 3, k + 3, k + 1, k });
            }
        }
        var wallMesh = new Mesh { Name = "walls", Vertices = wallVertices.ToArray(), Triangles = wallTriangles.ToArray() };
        wallMesh.RecalculateNormals();
        wallMesh.RecalculateBounds();
        if (walls == null) return;
        walls.Mesh = wallMesh;
        // One collider holds the newest walls; a rebuild hands it the new mesh instead of piling up colliders.
        var collider = walls.GetComponent<MeshCollider>() ?? walls.Object.AddComponent<MeshCollider>();
        collider.sharedMesh = wallMesh;
    }

    /// <summary>Maybe (four times in ten) places a random decoration at <paramref name="pos"/>, at its own depth.</summary>
    public void AddDecorationTo(Vector3 pos)
    {
        if (CosmeticRandom.Value >= DecorationChance) return;
        if (decorations.Count == 0)
        {
            Log.Once("cave:no-decorations", LogLevel.Warning, $"'{Name}' has no decoration templates; the cave walls stay bare");
            return;
        }
        var template = decorations[CosmeticRandom.Range(0, decorations.Count)];
        var made = template.Instantiate(Runtime);
        made.Position = new Vector3(pos.X, pos.Y, made.Position.Z);
        made.LocalScale *= CosmeticRandom.Range(0.8f, 1.2f);
        made.SetParent(Transform, true);
    }

    public void TriangulateSquare(Square square)
    {
        switch (square.configuration)
        {
            case 1: MeshFromPoints(square.centreLeft, square.centreBottom, square.bottomLeft); break;
            case 2: MeshFromPoints(square.bottomRight, square.centreBottom, square.centreRight); break;
            case 3: MeshFromPoints(square.centreRight, square.bottomRight, square.bottomLeft, square.centreLeft); break;
            case 4: MeshFromPoints(square.topRight, square.centreRight, square.centreTop); break;
            case 5: MeshFromPoints(square.centreTop, square.topRight, square.centreRight, square.centreBottom, square.bottomLeft, square.centreLeft); break;
            case 6: MeshFromPoints(square.centreTop, square.topRight, square.bottomRight, square.centreBottom); break;
            case 7: MeshFromPoints(square.centreTop, square.topRight, square.bottomRight, square.bottomLeft, square.centreLeft); break;
            case 8: MeshFromPoints(square.topLeft, square.centreTop, square.centreLeft); break;
            case 9: MeshFromPoints(square.topLeft, square.centreTop, square.centreBottom, square.bottomLeft); break;
            case 10: MeshFromPoints(square.topLeft, square.centreTop, square.centreRight, square.bottomRight, square.centreBottom, square.centreLeft); break;
            case 11: MeshFromPoints(square.topLeft, square.centreTop, square.centreRight, square.bottomRight, square.bottomLeft); break;
            case 12: MeshFromPoints(square.topLeft, square.topRight, square.centreRight, square.centreLeft); break;
            case 13: MeshFromPoints(square.topLeft, square.topRight, square.centreRight, square.centreBottom, square.bottomLeft); break;
            case 14: MeshFromPoints(square.topLeft, square.topRight, square.bottomRight, square.centreBottom, square.centreLeft); break;
            case 15:
                MeshFromPoints(square.topLeft, square.topRight, square.bottomRight, square.bottomLeft);
                // A fully walled square has no outline.
                checkedVertices.Add(square.topLeft.vertexIndex);
                checkedVertices.Add(square.topRight.vertexIndex);
                checkedVertices.Add(square.bottomRight.vertexIndex);
                checkedVertices.Add(square.bottomLeft.vertexIndex);
                break;
        }
    }

    /// <summary>Makes the points vertices and fans triangles out from the first one.</summary>
    public void MeshFromPoints(params Node[] points)
    {
        AssignVertices(points);
        if (points.Length >= 3) CreateTriangle(points[0], points[1], points[2]);
        if (points.Length >= 4) CreateTriangle(points[0], points[2], points[3]);
        if (points.Length >= 5) CreateTriangle(points[0], points[3], points[4]);
        if (points.Length >= 6) CreateTriangle(points[0], points[4], points[5]);
    }

    /// <summary>Gives every point that is not yet a vertex the next vertex index; shared points stay one vertex.</summary>
    public void AssignVertices(Node[] points)
    {
        foreach (var point in points)
        {
            if (point.vertexIndex != -1) continue;
            point.vertexIndex = vertices.Count;
            vertices.Add(point.position);
        }
    }

    public void CreateTriangle(Node a, Node b, Node c)
    {
        triangles.Add(a.vertexIndex);
        triangles.Add(b.vertexIndex);
        triangles.Add(c.vertexIndex);
        var triangle = new Triangle(a.vertexIndex, b.vertexIndex, c.vertexIndex);
        AddTriangleToDictionary(triangle.vertexIndexA, triangle);
        AddTriangleToDictionary(triangle.vertexIndexB, triangle);
        AddTriangleToDictionary(triangle.vertexIndexC, triangle);
    }

    public void AddTriangleToDictionary(int vertexIndexKey, Triangle triangle)
    {
        if (!triangleDictionary.TryGetValue(vertexIndexKey, out var list))
        {
            list = new List<Triangle>();
            triangleDictionary[vertexIndexKey] = list;
        }
        list.Add(triangle);
    }

    /// <summary>Traces every outline not traced yet; each closes on its first vertex.</summary>
    public void CalculateMeshOutlines()
    {
        for (int vertexIndex = 0; vertexIndex < vertices.Count; vertexIndex++)
        {
            if (checkedVertices.Contains(vertexIndex)) continue;
            int next = GetConnectedOutlineVertex(vertexIndex);
            if (next == -1) continue;
            checkedVertices.Add(vertexIndex);
            var outline = new List<int> { vertexIndex };
            outlines.Add(outline);
            FollowOutline(next, outlines.Count - 1);
            outline.Add(vertexIndex);
        }
    }

    public void FollowOutline(int vertexIndex, int outlineIndex)
    {
        for (int v = vertexIndex; v != -1; v = GetConnectedOutlineVertex(v))
        {
            outlines[outlineIndex].Add(v);
            checkedVertices.Add(v);
        }
    }

    /// <summary>The first unchecked vertex that shares an outline edge with <paramref name="vertexIndex"/>, or -1.</summary>
    public int GetConnectedOutlineVertex(int vertexIndex)
    {
        if (!triangleDictionary.TryGetValue(vertexIndex, out var containing)) return -1;
        foreach (var triangle in containing)
        {
            for (int j = 0; j < 3; j++)
            {
                int other = triangle[j];
                if (other != vertexIndex && !checkedVertices.Contains(other) && IsOutlineEdge(vertexIndex, other)) return other;
            }
        }
        return -1;
    }

    /// <summary>An edge is on an outline when exactly one triangle has it.</summary>
    public bool IsOutlineEdge(int vertexA, int vertexB)
    {
        if (!triangleDictionary.TryGetValue(vertexA, out var containingA)) return false;
        int shared = 0;
        foreach (var triangle in containingA)
        {
            if (!triangle.Contains(vertexB)) continue;
            shared++;
            if (shared > 1) break;
        }
        return shared == 1;
    }

    /// <summary>Three vertex indices of a cave mesh triangle.</summary>
    public readonly struct Triangle
    {
        public readonly int vertexIndexA;
        public readonly int vertexIndexB;
        public readonly int vertexIndexC;

        public Triangle(int a, int b, int c)
        {
            vertexIndexA = a;
            vertexIndexB = b;
            vertexIndexC = c;
        }

        public int this[int i] => i switch
        {
            0 => vertexIndexA,
            1 => vertexIndexB,
            2 => vertexIndexC,
            _ => throw new ArgumentOutOfRangeException(nameof(i), i, "a triangle has corners 0, 1 and 2"),
        };

        public bool Contains(int vertexIndex) => vertexIndex == vertexIndexA || vertexIndex == vertexIndexB || vertexIndex == vertexIndexC;
    }

    /// <summary>The marching squares between the corner points of every cell of a grid.</summary>
    public sealed class SquareGrid
    {
        public Square[,] squares;

        public SquareGrid(int[,] map, float squareSize)
        {
            int nodeCountX = map.GetLength(0);
            int nodeCountY = map.GetLength(1);
            float halfWidth = nodeCountX * squareSize / 2f;
            float halfHeight = nodeCountY * squareSize / 2f;

            var controlNodes = new ControlNode[nodeCountX, nodeCountY];
            for (int x = 0; x < nodeCountX; x++)
            {
                for (int y = 0; y < nodeCountY; y++)
                {
                    var position = new Vector3(-halfWidth + x * squareSize + squareSize / 2f, 0f, -halfHeight + y * squareSize + squareSize / 2f);
                    controlNodes[x, y] = new ControlNode(position, map[x, y] == 1, squareSize);
                }
            }

            squares = new Square[Math.Max(0, nodeCountX - 1), Math.Max(0, nodeCountY - 1)];
            for (int x = 0; x < nodeCountX - 1; x++)
                for (int y = 0; y < nodeCountY - 1; y++)
                    squares[x, y] = new Square(controlNodes[x, y + 1], controlNodes[x + 1, y + 1], controlNodes[x + 1, y], controlNodes[x, y]);
        }
    }

    /// <summary>One marching square: four corner points and the four edge midpoints between them.</summary>
    public sealed class Square
    {
        public ControlNode topLeft, topRight, bottomRight, bottomLeft;
        public Node centreTop, centreRight, centreBottom, centreLeft;
        public int configuration;

        public Square(ControlNode topLeft, ControlNode topRight, ControlNode bottomRight, ControlNode bottomLeft)
        {
            this.topLeft = topLeft;
            this.topRight = topRight;
            this.bottomRight = bottomRight;
            this.bottomLeft = bottomLeft;
            centreTop = topLeft.right;
            centreRight = bottomRight.above;
            centreBottom = bottomLeft.right;
            centreLeft = bottomLeft.above;
            if (topLeft.active) configuration += 8;
            if (topRight.active) configuration += 4;
            if (bottomRight.active) configuration += 2;
            if (bottomLeft.active) configuration += 1;
        }
    }

    /// <summary>A point that may become a mesh vertex.</summary>
    public class Node
    {
        public Vector3 position;
        public int vertexIndex = -1;

        public Node(Vector3 position) => this.position = position;
    }

    /// <summary>A cell's corner point: wall or not, with the midpoints half a cell along z (above) and x (right).</summary>
    public sealed class ControlNode : Node
    {
        public bool active;
        public Node above, right;

        public ControlNode(Vector3 position, bool active, float squareSize) : base(position)
        {
            this.active = active;
            above = new Node(position + new Vector3(0f, 0f, squareSize / 2f));
            right = new Node(position + new Vector3(squareSize / 2f, 0f, 0f));
        }
    }
}
