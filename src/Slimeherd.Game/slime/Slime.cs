using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Physics;
using Slimeherd.Engine.Rendering;

namespace Slimeherd.Game;

/// <summary>
/// A jelly monster: a ring of physics nodes hinged to each other around a control body, drawn as a
/// filled mesh with an inner shine and an outline, with a polygon collider that follows the ring and
/// a floating face. With a target it is pulled toward it every frame. The shape is never animated by
/// code; it is whatever the physics makes of the nodes, re-read every frame.
/// </summary>
public sealed class Slime : Behaviour
{
    public const float SpawnDistance = 25f;
    public const float SpawnDepth = -2f;
    public const float FaceDepth = -2.1f;

    /// <summary>Number of nodes in the ring.</summary>
    public const int RingPoints = 50;

    /// <summary>How far the collider ring is drawn in from the drawn body.</summary>
    public const float ColliderInset = 0.3f;

    public Template<SceneObject>? nodeTemplate;
    public RigidBody? controlNode;
    public Transform? face;
    public Face? actualFace;
    public Transform? target;
    public List<string> eaten = new();

    private Vector3[] vertices = Array.Empty<Vector3>();
    private Vector3[] shineVertices = Array.Empty<Vector3>();
    private Vector2[] vertices2d = Array.Empty<Vector2>();

    public MeshFilter? meshFilter;
    public MeshFilter? shineMeshFilter;

    private readonly ReusableSlimeTriangulator bodyTriangulator = new();
    private readonly ReusableSlimeTriangulator shineTriangulator = new();
    private Mesh? mesh;
    private Mesh? shineMesh;

    public LineRenderer? outline;
    public float speed = 1f;

    private Transform[] nodes = Array.Empty<Transform>();
    private Action<Mesh>? refreshBody;
    private Action<Mesh>? refreshShine;
    private float size = 0.5f;
    private int points = RingPoints;
    private float faceAngle;
    private float shineDistance = 0.75f;

    public float radius = 3.5f;
    public PolygonCollider? polyCollider;

    /// <summary>The node copies in ring order (empty before the first frame).</summary>
    internal IReadOnlyList<Transform> Nodes => nodes;

    /// <summary>How far left or right of the middle the slime enters; the level sets it.</summary>
    public float spawnDistance = SpawnDistance;

    /// <summary>Moves the slime to its entry point, <see cref="spawnDistance"/> left or right of the middle.</summary>
    public void RandomizeSpawn()
    {
        float x = Random.Value < 0.5f ? spawnDistance : -spawnDistance;
        Transform.Position = new Vector3(x, 0f, SpawnDepth);
        Transform.MarkTeleported();
    }

    /// <summary>The middle of the body as it moves (the root stays where the slime entered).</summary>
    public Vector3 Middle => controlNode.Exists() ? controlNode!.Transform.Position : Transform.Position;

    /// <summary>How far from <see cref="Middle"/> the body reaches: its ring and the nodes on it, as scaled.</summary>
    public float Reach => (radius + 0.5f) * MathF.Abs(Transform.LossyScale.X);

    public override void Start()
    {
        eaten = new List<string>();
        RandomizeSpawn();
        if (!IsComplete())
        {
            Log.Error($"slime '{Name}' is missing its control node, face, meshes, outline, collider or node template");
            Enabled = false;
            return;
        }
        mesh = meshFilter!.Mesh;
        shineMesh = shineMeshFilter!.Mesh;
        vertices = new Vector3[points];
        vertices2d = new Vector2[points];
        shineVertices = new Vector3[points];
        nodes = new Transform[points];
        outline!.PositionCount = points;
        BuildRing();
        UpdateMesh();
        PlaySpawnSound();
    }

    public override void Update()
    {
        if (CosmeticRandom.Value < 0.001f) actualFace!.Emote(Face.Emotion.Sneaky, Face.Emotion.Default, 2);
        if (CosmeticRandom.Value < 0.001f) actualFace!.Emote(Face.Emotion.Angry, Face.Emotion.Default, 2);
        UpdateVerts();
        UpdateMesh();
        PositionShine();
        PositionFace();
        if (target.Exists()) controlNode!.AddForce(ChaseForce(Time.DeltaTime));
    }

    /// <summary>The pull toward the target for a frame of <paramref name="deltaTime"/> seconds: twice the distance per 1/60 s, times <see cref="speed"/>.</summary>
    internal Vector2 ChaseForce(float deltaTime)
    {
        if (!target.Exists() || controlNode == null) return Vector2.Zero;
        var toTarget = target!.Position.XY() - controlNode.Transform.Position.XY();
        return toTarget * 2f * deltaTime * 60f * speed;
    }

    /// <summary>Recomputes the body, shine and collider outlines from the nodes.</summary>
    public void UpdateVerts()
    {
        var control = controlNode!.Transform.LocalPosition;
        for (int i = 0; i < nodes.Length; i++)
        {
            var node = nodes[i];
            var local = node.LocalPosition;
            vertices[i] = (local + ExactMath.Rotate(new Vector3(0.5f, 0f, 0f), node.Rotation)) with { Z = 0.1f };
            shineVertices[i] = GameMath.MoveTowards(local, control, shineDistance) with { Z = 0f };
            vertices2d[i] = GameMath.MoveTowards(vertices[i].XY(), control.XY(), ColliderInset);
        }
    }

    /// <summary>Triangulates and uploads both meshes, and hands the outline and the collider their rings.</summary>
    public void UpdateMesh()
    {
        // The cut into triangles only shows: it is made when the mesh is read (drawn), not every tick.
        mesh!.Vertices = vertices;
        mesh.RefreshWhenRead(refreshBody ??= m => Refresh(m, bodyTriangulator));
        shineMesh!.Vertices = shineVertices;
        shineMesh.RefreshWhenRead(refreshShine ??= m => Refresh(m, shineTriangulator));

        outline!.SetPositions(vertices);
        polyCollider!.SetPath(0, vertices2d);
    }

    private static void Refresh(Mesh mesh, ReusableSlimeTriangulator triangulator)
    {
        mesh.Triangles = triangulator.Triangulate(mesh.Vertices);
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
    }

    /// <summary>The shine stays where the scene puts it.</summary>
    public void PositionShine()
    {
    }

    /// <summary>Floats the face above the control node, tilting, pulsing and bobbing it.</summary>
    public void PositionFace()
    {
        var holder = face!;
        if (CosmeticRandom.Value < 0.01f) faceAngle = CosmeticRandom.Range(-20f, 20f);
        var control = controlNode!.Transform.LocalPosition;
        float distance = Vector3.Distance(holder.LocalPosition, control);
        holder.LocalPosition = GameMath.MoveTowards(holder.LocalPosition, control, 0.2f * distance);
        holder.Rotation = GameMath.RotateTowards(holder.Rotation, GameMath.RotationZ(faceAngle), 0.3f);
        float clock = Time.Time;
        holder.LocalScale = Vector3.One * (1f - 0.05f * MathF.Abs(ExactMath.Sin(3f * clock)));
        holder.LocalPosition += new Vector3(0f, 0.05f * MathF.Abs(ExactMath.Sin(5f * clock)), 0f);
        holder.Position = holder.Position with { Z = FaceDepth };
    }

    /// <summary>Sets the slime's scale to its size; for binding in a scene.</summary>
    public void Resize() => Transform.LocalScale = new Vector3(size, size, size);

    private bool IsComplete() =>
        nodeTemplate != null && controlNode.Exists() && face.Exists() && actualFace.Exists() && meshFilter.Exists() &&
        shineMeshFilter.Exists() && outline.Exists() && polyCollider.Exists() && points >= 3;

    private void BuildRing()
    {
        var control = controlNode!.Transform.LocalPosition;
        RigidBody? previous = null;
        for (int j = 0; j < points; j++)
        {
            float theta = (float)j / points * 2f * GameMath.Pi;
            var node = CreateNode(new Vector3(ExactMath.Cos(theta), ExactMath.Sin(theta), 0f) * radius,
                GameMath.RotationZ(theta * GameMath.Rad2Deg - 90f));

            var body = node.Object.GetComponent<RigidBody>();
            var hinge = node.Object.GetComponent<HingeJoint>();
            if (previous != null && hinge != null)
            {
                hinge.ConnectedAnchor = new Vector2(-0.5f, 0f);
                hinge.ConnectedBody = previous;
            }
            ConnectSoftness(node);
            previous = body;

            var local = node.LocalPosition;
            vertices[j] = (local + ExactMath.Rotate(new Vector3(0.5f, 0f, 0f), node.Rotation)) with { Z = 0.01f };
            shineVertices[j] = GameMath.MoveTowards(local, control, shineDistance) with { Z = 0f };
            nodes[j] = node;
            vertices2d[j] = vertices[j].XY();
        }
        var firstHinge = nodes[0].Object.GetComponent<HingeJoint>();
        if (firstHinge != null) firstHinge.ConnectedBody = previous;
    }

    /// <summary>
    /// A node copy under the root, placed and turned (its local x axis pointing clockwise along the ring)
    /// before it wakes, so its joints take this pose as their rest.
    /// </summary>
    private Transform CreateNode(Vector3 localPosition, Quaternion localRotation)
    {
        var node = nodeTemplate!.Instantiate(Runtime, Transform.TransformPoint(localPosition),
            Transform.Rotation * localRotation, Transform).Transform;
        node.LocalPosition = localPosition;
        node.LocalRotation = localRotation;
        return node;
    }

    /// <summary>
    /// Ties a node's spring (the joint that makes the body soft) to the control body. A spring without a
    /// rest length of its own rests at the node's present distance from the control body.
    /// </summary>
    private void ConnectSoftness(Transform node)
    {
        var spring = node.Object.GetComponent<SpringJoint>();
        if (spring == null || spring.ConnectedBody != null) return;
        spring.Distance ??= Vector2.Distance(node.Position.XY(), controlNode!.Transform.Position.XY());
        spring.ConnectedBody = controlNode;
    }

    private void PlaySpawnSound()
    {
        var at = Transform.Position;
        var audio = AudioManager.Instance;
        audio?.PlayEffectAt(0, at, 1.782f, true, 128);
        audio?.PlayEffectAt(5, at, 1.36f, true, 128);
        audio?.PlayEffectAt(8, at, 1.166f, true, 128);
        audio?.PlayEffectAt(11, at, 1.255f, true, 128);
        audio?.PlayEffectAt(19, at, 1.004f, true, 128);
    }
}
