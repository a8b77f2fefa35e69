/*
 * Checks that a pooled template hands a destroyed copy out again in the state of a new one. A copy
 * goes through Instantiate, Destroy and a host step, after which KeptCopies shows whether it was
 * kept, and the next Instantiate has to return the same object. Reflection does the comparing:
 * Scribble changes a part's public properties, and Fields lists the fields of a reused and a newly
 * made part so that leftovers show up. Copies whose make-up was changed, or that hold a Camera,
 * must not be kept.
 */
using System.Numerics;
using System.Reflection;
using Slimeherd.Engine.Audio;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Hosting;
using Slimeherd.Engine.Physics;
using Slimeherd.Engine.Rendering;

namespace Slimeherd.Engine.Tests.Core;

public class PooledTemplateTests
{
    /// <summary>
    /// The part added here sits at index 1 of the object's Components, where the tests look for it.
    /// </summary>
    private static Template<SceneObject> OnePart<T>() where T : Component, new() =>
        Template<SceneObject>.Pooled(typeof(T).Name, rt =>
        {
            var obj = rt.CreateObject(typeof(T).Name);
            obj.AddComponent<T>();
            return obj;
        });

    /// <summary>Sets every public property it can to something other than a new part's value.</summary>
    private static void Scribble(object part)
    {
        foreach (var p in part.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            // Properties without a public setter are passed over, and those of a type not listed
            // below give null and stay as they are.
            if (!p.CanWrite || p.SetMethod?.IsPublic != true) continue;
            object? value = p.PropertyType switch
            {
                var t when t == typeof(float) => 0.37f,
                var t when t == typeof(int) => 3,
                var t when t == typeof(bool) => !(bool)p.GetValue(part)!,
                var t when t == typeof(string) => "scribbled",
                var t when t == typeof(Color) => new Color(0.1f, 0.2f, 0.3f, 0.4f),
                var t when t == typeof(Vector2) => new Vector2(2f, 3f),
                _ => null,
            };
            if (value != null) p.SetValue(part, value);
        }
    }

    /// <summary>Every field of the part and its engine base classes, as a value that can be compared across two parts.</summary>
    private static Dictionary<string, string> Fields(object part)
    {
        var found = new Dictionary<string, string>();
        // Walks up the base classes because GetFields on a derived type leaves out their private
        // fields. The declaring type is part of the key, so fields of the same name on two levels
        // stay apart.
        for (var type = part.GetType(); type != null && type != typeof(object); type = type.BaseType)
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (Renumbered.Contains($"{type.Name}.{f.Name}")) continue;
                var value = f.GetValue(part);
                // Values and strings are compared in full, but a collection only by its type and
                // count, and other references only by their type. The owner and the random
                // generator get a fixed text, since each copy has its own.
                found[$"{type.Name}.{f.Name}"] = value switch
                {
                    null => "null",
                    string s => s,
                    System.Collections.ICollection c => $"{c.GetType().Name}[{c.Count}]",
                    SceneObject or GameRandom => "(its own)",
                    _ when f.FieldType.IsValueType => value.ToString() ?? "",
                    _ => value.GetType().Name,
                };
            }
        return found;
    }

    public static TheoryData<Template<SceneObject>> Parts => new()
    {
        OnePart<ParticleSystem>(),
        OnePart<AudioSource>(),
        OnePart<TextRenderer>(),
        OnePart<SpriteRenderer>(),
        OnePart<RigidBody>(),
        OnePart<CircleCollider>(),
    };

    // Numbers every copy takes anew (a collider's, the placement version a body last saw), checked apart.
    private static readonly string[] Renumbered = { "Collider.<ColliderId>k__BackingField", "RigidBody.<SyncedVersion>k__BackingField" };

    [Theory]
    [MemberData(nameof(Parts))]
    public void A_copy_built_again_has_its_old_parts_back_exactly_as_new_ones_with_a_new_number(Template<SceneObject> template)
    {
        using var host = new HeadlessHost();
        var first = template.Instantiate(host.Runtime);
        var part = first.Components[1];
        Scribble(part);
        // Property values are not all that can linger: live particles and a playing sound are
        // state of their own, which the reset has to clear too.
        if (part is ParticleSystem ps) ps.Emit(5);
        if (part is AudioSource source) source.PlayOnce(new AudioClip("beep", new float[400], 1));
        long firstCollider = part is Collider c ? c.ColliderId : 0;
        first.Transform.LocalPosition = new Vector3(4f, 5f, 6f);
        host.Step();
        long firstId = first.Id;
        first.Destroy();
        // The destroyed copy is counted as kept once this step has run.
        host.Step();
        Assert.Equal(1, template.KeptCopies);

        var again = template.Instantiate(host.Runtime);
        // Pooling is switched off only after the old copy has been taken back, so the next one is
        // built from nothing and serves as the measure for a new part.
        host.Runtime.PoolsCopies = false;
        var made = template.Instantiate(host.Runtime);

        Assert.Same(first, again);
        Assert.Same(part, again.Components[1]);
        // The two copies are made directly after one another, so their numbers must be neighbours:
        // if the reused one gets 12, the new one gets 13.
        Assert.True(again.Id > firstId && made.Id == again.Id + 1, "a copy built again takes the next number, as a new one does");
        Assert.False(again.IsDestroyed);
        Assert.Equal(made.Transform.LocalPosition, again.Transform.LocalPosition);
        Assert.Equal(Fields(made.Components[1]), Fields(again.Components[1]));
        if (part is Collider collider)
            Assert.True(collider.ColliderId > firstCollider && ((Collider)made.Components[1]).ColliderId == collider.ColliderId + 1,
                "a collider built again takes the next collider number, as a new one does");
    }

    [Fact]
    public void A_copy_of_several_objects_comes_back_whole_in_the_order_it_was_made()
    {
        using var host = new HeadlessHost();
        var twoObjects = Template<SceneObject>.Pooled("Two", rt =>
        {
            var root = rt.CreateObject("Root");
            rt.CreateObject("Child", root.Transform).AddComponent<SpriteRenderer>();
            return root;
        });
        var first = twoObjects.Instantiate(host.Runtime);
        var child = first.Transform.GetChild(0).Object;
        first.Destroy();
        host.Step();
        Assert.Equal(1, twoObjects.KeptCopies);

        var again = twoObjects.Instantiate(host.Runtime);
        Assert.Same(first, again);
        Assert.Same(child, again.Transform.GetChild(0).Object);
        // The root is made before its child, so a reused pair has to take two successive numbers
        // in that same order.
        Assert.True(child.Id == again.Id + 1 && !child.IsDestroyed && child.ActiveInHierarchy);
    }

    [Fact]
    public void A_copy_built_again_under_the_holder_it_left_stands_among_its_children_once()
    {
        // As a sound does: made at the top, then moved under its holder; destroyed, then built again the next frame
        // and moved under the same holder before anything read the holder's children.
        using var host = new HeadlessHost();
        var holder = host.Runtime.CreateObject("Holder").Transform;
        var sound = OnePart<AudioSource>();
        var copies = Enumerable.Range(0, 3).Select(_ => sound.Instantiate(host.Runtime)).ToList();
        foreach (var copy in copies) copy.Transform.SetParent(holder);
        copies[0].Destroy();
        copies[2].Destroy();
        host.Step();
        var again = sound.Instantiate(host.Runtime);
        again.Transform.SetParent(holder);
        // Two copies were waiting and either may be handed out, so the checks do not depend on
        // which one it is.
        Assert.True(again == copies[0] || again == copies[2], "the copy was not built again");
        Assert.Equal(2, holder.ChildCount);
        // The reused copy comes last, after the one that stayed. If it is the first of the three,
        // its old place at the front must be gone, or it would be listed twice.
        Assert.Equal(new[] { copies[1], again }, holder.Children.Select(t => t.Object));
    }

    [Fact]
    public void A_copy_changed_after_it_was_made_or_with_parts_that_cannot_be_reset_is_let_go()
    {
        using var host = new HeadlessHost();
        var plain = Template<SceneObject>.Pooled("Plain", rt => rt.CreateObject("Plain"));
        var withCamera = Template<SceneObject>.Pooled("Camera", rt =>
        {
            var obj = rt.CreateObject("Camera");
            obj.AddComponent<Camera>();
            return obj;
        });
        var grown = plain.Instantiate(host.Runtime);
        host.Runtime.CreateObject("Stranger", grown.Transform);
        var stripped = Template<SceneObject>.Pooled("Pair", rt =>
        {
            var root = rt.CreateObject("Pair");
            rt.CreateObject("Half", root.Transform);
            return root;
        });
        var pair = stripped.Instantiate(host.Runtime);
        // Moves the child out to the top level, so the pair no longer has all the objects it was
        // made with; the copy above has one too many instead.
        pair.Transform.GetChild(0).SetParent(null);
        grown.Destroy();
        pair.Destroy();
        // Nothing is changed on this copy: the Camera part alone is what keeps it from being kept.
        withCamera.Instantiate(host.Runtime).Destroy();
        host.Step();
        Assert.Equal(0, plain.KeptCopies);
        Assert.Equal(0, stripped.KeptCopies);
        Assert.Equal(0, withCamera.KeptCopies);
    }
}
