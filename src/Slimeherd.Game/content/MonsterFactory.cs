using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Physics;
using Slimeherd.Engine.Rendering;

namespace Slimeherd.Game.Content;

/// <summary>
/// Builds the monster: a <see cref="Slime"/> root with its control body, body and shine meshes,
/// outline, ring of spikes, collider, floating face and the template of its ring nodes. Its colours
/// come from the player's palette (<see cref="ArenaPalette"/>).
/// </summary>
public static class MonsterFactory
{
    /// <summary>World units per face unit of the monster's face.</summary>
    public const float FaceScale = 3.5f;

    /// <summary>How far the pupils turn, in face units per world unit of pointer distance.</summary>
    public const float PupilRange = 0.008f;

    public const float OutlineWidth = 0.24f;

    /// <summary>The shine sits up and to the left of the body's middle, like light from the top left.</summary>
    public static readonly Vector3 ShineOffset = new(-0.4f, 0.45f, -0.02f);

    // The ring: light beads pinned into a chain, each held off the control body by a soft spring.
    public const float NodeMass = 0.04f;
    public const float NodeDrag = 0.2f;

    /// <summary>Damps the fast ripples of the ring (they turn the nodes quickly) far more than its slow wobble.</summary>
    public const float NodeAngularDrag = 20f;

    /// <summary>Oscillations per second of the springs; lower is wobblier.</summary>
    public const float SpringFrequency = 1.8f;
    public const float SpringDamping = 0.45f;

    /// <summary>The springs rest 3 % longer than the ring lets them be, so the ring stays taut like a balloon's skin and does not crumple.</summary>
    public const float SpringInflation = 1.03f;

    /// <summary>How far, in degrees, a node may turn against its neighbour from the ring's resting bend.</summary>
    public const float HingeBendLimit = 5f;

    // The control body carries the chase force and all the drag that sets the monster's pace. Its collider
    // (it does not touch its own nodes) is a firm core that stops the body from wrapping around a rock.
    public const float ControlMass = 1f;
    public const float ControlDrag = 3.5f;
    public const float ControlRadius = 2.8f;

    /// <summary>A monster template; the first frame of each copy builds its ring and places it at its spawn point.</summary>
    public static Template<Slime> Template(string name = "Monster") => new(name, runtime => Build(runtime, name));

    /// <summary>The arena's first monster at <paramref name="position"/>, inactive until the run wakes it.</summary>
    public static Slime CreateFirstMonster(Runtime runtime, Vector3 position)
    {
        using (runtime.SuspendWake())
        {
            var slime = Template().Instantiate(runtime, position, Quaternion.Identity);
            slime.Object.SetActive(false);
            return slime;
        }
    }

    /// <summary>
    /// The template of one ring node: a small bead tagged "SlimeLink", sprung to the middle, whose middle is
    /// pinned to the tip of the node before it. Its local x axis points back along the ring, so its tip
    /// (-0.5, 0 of its size) is one spacing ahead: each node points at the next, and its turn follows the
    /// ring's shape instead of being free to flap.
    /// </summary>
    public static Template<SceneObject> NodeTemplate(float ringRadius) => new("SlimeLink", runtime =>
    {
        float spacing = 2f * GameMath.Pi * ringRadius / Slime.RingPoints;
        var node = runtime.CreateObject("SlimeLink");
        node.Tag = GameTags.SlimeLink;
        node.Layer = GameLayers.Monster;
        node.Transform.LocalScale = new Vector3(2f * spacing, 2f * spacing, 1f);
        var body = node.AddComponent<RigidBody>();
        body.Mass = NodeMass;
        body.Drag = NodeDrag;
        body.AngularDrag = NodeAngularDrag;
        var collider = node.AddComponent<CircleCollider>();
        collider.Radius = 0.25f;
        collider.Friction = 0.2f;
        collider.Bounciness = 0.1f;
        var hinge = node.AddComponent<HingeJoint>();
        hinge.Anchor = Vector2.Zero;
        hinge.ConnectedAnchor = new Vector2(-0.5f, 0f);
        // A limited bend keeps a hard knock from folding the ring into a hairpin it cannot undo.
        hinge.UseLimits = true;
        hinge.LowerAngle = -HingeBendLimit;
        hinge.UpperAngle = HingeBendLimit;
        var spring = node.AddComponent<SpringJoint>();
        spring.Frequency = SpringFrequency;
        spring.DampingRatio = SpringDamping;
        spring.Distance = ringRadius * SpringInflation;
        return node;
    });

    private static Slime Build(Runtime runtime, string name)
    {
        var root = runtime.CreateObject(name);
        // The root carries only the body-area trigger; the nodes and the middle body are the monster's solid parts.
        root.Layer = GameLayers.MonsterArea;
        GameLayers.IsolateMonsterArea(runtime);
        var slime = root.AddComponent<Slime>();
        slime.nodeTemplate = NodeTemplate(slime.radius);

        slime.meshFilter = MeshPart(runtime, root.Transform, "Body", Vector3.Zero);
        slime.shineMeshFilter = MeshPart(runtime, root.Transform, "Shine", ShineOffset);
        slime.outline = Outline(runtime, root.Transform);
        var spikes = Spikes(runtime, root.Transform, slime.outline);
        slime.controlNode = ControlNode(runtime, root.Transform);
        slime.polyCollider = Collider(root);

        var holder = runtime.CreateObject("Face Holder", root.Transform);
        slime.face = holder.Transform;
        slime.actualFace = FaceFactory.Create(runtime, holder.Transform, FaceScale, PupilRange);
        // Its body, outline, shine and face draw together, so an overlapping monster covers it whole.
        root.AddComponent<SortingGroup>();
        var body = slime.meshFilter.Object.GetComponent<MeshRenderer>()!;
        var shine = slime.shineMeshFilter.Object.GetComponent<MeshRenderer>()!;
        var rim = slime.outline;
        PaletteSwatch.Attach(root, p =>
        {
            body.Color = p.MonsterBody;
            shine.Color = p.MonsterShine;
            rim.Color = p.MonsterRim;
            spikes.Color = p.MonsterRim;
        });
        return slime;
    }

    private static MeshFilter MeshPart(Runtime runtime, Transform root, string name, Vector3 at)
    {
        var obj = runtime.CreateObject(name, root);
        obj.Transform.LocalPosition = at;
        var filter = obj.AddComponent<MeshFilter>();
        filter.Mesh = new Mesh { Name = $"monster {name.ToLowerInvariant()}" };
        obj.AddComponent<MeshRenderer>();
        return filter;
    }

    /// <summary>The spikes, just behind the body so their bases hide under its rim.</summary>
    private static MeshRenderer Spikes(Runtime runtime, Transform root, LineRenderer outline)
    {
        var obj = runtime.CreateObject("Spikes", root);
        obj.Transform.LocalPosition = new Vector3(0f, 0f, 0.15f);
        var filter = obj.AddComponent<MeshFilter>();
        filter.Mesh = new Mesh { Name = "monster spikes" };
        var renderer = obj.AddComponent<MeshRenderer>();
        var spikes = obj.AddComponent<MonsterSpikes>();
        spikes.outline = outline;
        spikes.filter = filter;
        return renderer;
    }

    private static LineRenderer Outline(Runtime runtime, Transform root)
    {
        var obj = runtime.CreateObject("Outline", root);
        obj.Transform.LocalPosition = new Vector3(0f, 0f, -0.01f);
        var line = obj.AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        line.Loop = true;
        line.Width = OutlineWidth;
        return line;
    }

    private static RigidBody ControlNode(Runtime runtime, Transform root)
    {
        var obj = runtime.CreateObject("Control", root);
        obj.Tag = GameTags.SlimeLink;
        obj.Layer = GameLayers.Monster;
        var body = obj.AddComponent<RigidBody>();
        body.Mass = ControlMass;
        body.Drag = ControlDrag;
        body.FixedRotation = true;
        obj.AddComponent<CircleCollider>().Radius = ControlRadius;

        // A glossy highlight that rides on the body's middle.
        var glint = runtime.CreateObject("Glint", obj.Transform);
        glint.Transform.LocalPosition = new Vector3(-1.6f, 1.75f, -0.03f);
        glint.Transform.LocalAngle = 35f;
        glint.AddComponent<SpriteRenderer>().Sprite = MonsterArt.For(runtime).Glint;
        return body;
    }

    /// <summary>
    /// The area of the body, 0.3 units inside the drawn outline. It is a trigger: it marks the monster for
    /// overlap tests without pushing its own nodes; the nodes are what touch the player's slimes.
    /// </summary>
    private static PolygonCollider Collider(SceneObject root)
    {
        var collider = root.AddComponent<PolygonCollider>();
        collider.IsTrigger = true;
        return collider;
    }
}
