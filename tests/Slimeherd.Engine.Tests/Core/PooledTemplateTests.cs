using System.Numerics;
using System.Reflection;
using Slimeherd.Engine.Audio;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Hosting;
using Slimeherd.Engine.Rendering;

namespace Slimeherd.Engine.Tests.Core;

public class PooledTemplateTests
{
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
        for (var type = part.GetType(); type != null && type != typeof(object); type = type.BaseType)
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var value = f.GetValue(part);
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
    };

    [Theory]
    [MemberData(nameof(Parts))]
    public void A_copy_built_again_has_its_old_parts_back_exactly_as_new_ones_with_a_new_number(Template<SceneObject> template)
    {
        using var host = new HeadlessHost();
        var first = template.Instantiate(host.Runtime);
        var part = first.Components[1];
        Scribble(part);
        if (part is ParticleSystem ps) ps.Emit(5);
        if (part is AudioSource source) source.PlayOnce(new AudioClip("beep", new float[400], 1));
        first.Transform.LocalPosition = new Vector3(4f, 5f, 6f);
        host.Step();
        long firstId = first.Id;
        first.Destroy();
        host.Step();
        Assert.Equal(1, template.KeptCopies);

        var again = template.Instantiate(host.Runtime);
        host.Runtime.PoolsCopies = false;
        var made = template.Instantiate(host.Runtime);

        Assert.Same(first, again);
        Assert.Same(part, again.Components[1]);
        Assert.True(again.Id > firstId && made.Id == again.Id + 1, "a copy built again takes the next number, as a new one does");
        Assert.False(again.IsDestroyed);
        Assert.Equal(made.Transform.LocalPosition, again.Transform.LocalPosition);
        Assert.Equal(Fields(made.Components[1]), Fields(again.Components[1]));
    }

    [Fact]
    public void Copies_of_more_than_one_object_or_with_parts_that_cannot_be_reset_are_let_go()
    {
        using var host = new HeadlessHost();
        var twoObjects = Template<SceneObject>.Pooled("Two", rt =>
        {
            var root = rt.CreateObject("Root");
            rt.CreateObject("Child", root.Transform);
            return root;
        });
        var withCamera = Template<SceneObject>.Pooled("Camera", rt =>
        {
            var obj = rt.CreateObject("Camera");
            obj.AddComponent<Camera>();
            return obj;
        });
        twoObjects.Instantiate(host.Runtime).Destroy();
        withCamera.Instantiate(host.Runtime).Destroy();
        host.Step();
        Assert.Equal(0, twoObjects.KeptCopies);
        Assert.Equal(0, withCamera.KeptCopies);
    }
}
