using Slimeherd.Engine.Core;
using Slimeherd.Engine.UI;

namespace Slimeherd.Engine.Rendering;

/// <summary>What there is to draw: the enabled renderers, cameras and canvases of a runtime.</summary>
public sealed class RenderWorld
{
    private readonly Runtime runtime;
    private readonly OrderedSet<Renderer> renderers = new();
    private readonly List<Camera> cameras = new();
    private readonly List<Canvas> canvases = new();
    private readonly OrderedSet<ParticleSystem> particleSystems = new();
    // Spare particle buffers by size: 64, 128, 256 and so on.
    private readonly Stack<ParticleSystem.Particle[]>[] spareParticleBuffers = NewSpareStacks();
    private const int MaxSpareParticleBuffers = 2048;
    // Small: most effects are one burst of a few dozen particles or fewer, and thousands may be alive at once.
    private const int ParticleBufferSize = 16;
    private readonly List<PostEffectVolume> volumes = new();
    private readonly List<(DrawKey Place, DrawKey Own, Renderer R)> sortBuffer = new();

    internal RenderWorld(Runtime runtime)
    {
        this.runtime = runtime;
        Interpolation = new DrawInterpolation(this);
    }

    /// <summary>Drawing between ticks: what was drawn before the last tick, and how far past it to draw.</summary>
    public DrawInterpolation Interpolation { get; }

    public int RendererCount => renderers.Count;

    internal OrderedSet<Renderer> Renderers => renderers;

    public IReadOnlyList<Camera> Cameras => cameras;

    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in cameras)
                if (c.Object.Tag == Camera.MainTag) return c;
            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    internal void Add(Renderer r) => renderers.Add(r);

    internal void Remove(Renderer r) => renderers.Remove(r);

    internal void AddCamera(Camera c)
    {
        if (!cameras.Contains(c)) cameras.Add(c);
        cameras.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
    }

    internal void RemoveCamera(Camera c) => cameras.Remove(c);

    public int ParticleSystemCount => particleSystems.Count;

    /// <summary>The screen effects applied to the world picture: the newest active volume.</summary>
    public PostEffectVolume? ActiveVolume => volumes.Count > 0 ? volumes[^1] : null;

    internal void AddVolume(PostEffectVolume v)
    {
        if (!volumes.Contains(v)) volumes.Add(v);
    }

    internal void RemoveVolume(PostEffectVolume v) => volumes.Remove(v);

    internal void AddParticles(ParticleSystem ps) => particleSystems.Add(ps);

    internal void RemoveParticles(ParticleSystem ps) => particleSystems.Remove(ps);

    /// <summary>A spare buffer of at least <paramref name="size"/> particles, or a new one.</summary>
    internal ParticleSystem.Particle[] RentParticleBuffer(int size = ParticleBufferSize)
    {
        int bucket = BucketFor(size);
        if (bucket < spareParticleBuffers.Length && spareParticleBuffers[bucket].Count > 0) return spareParticleBuffers[bucket].Pop();
        return new ParticleSystem.Particle[ParticleBufferSize << bucket];
    }

    internal void ReturnParticleBuffer(ParticleSystem.Particle[] buffer)
    {
        int bucket = BucketFor(buffer.Length);
        if (bucket >= spareParticleBuffers.Length || buffer.Length != ParticleBufferSize << bucket) return;
        var spares = spareParticleBuffers[bucket];
        if (spares.Count < MaxSpareParticleBuffers) spares.Push(buffer);
    }

    private static int BucketFor(int size)
    {
        int bucket = 0;
        while ((ParticleBufferSize << bucket) < size && bucket < 30) bucket++;
        return bucket;
    }

    private static Stack<ParticleSystem.Particle[]>[] NewSpareStacks()
    {
        var stacks = new Stack<ParticleSystem.Particle[]>[8];
        for (int i = 0; i < stacks.Length; i++) stacks[i] = new Stack<ParticleSystem.Particle[]>();
        return stacks;
    }

    /// <summary>Moves every particle system on by a frame of game time.</summary>
    internal void AdvanceParticles(float dt)
    {
        for (int i = 0; i < particleSystems.Count; i++) particleSystems[i].Advance(dt);
    }

    internal void AddCanvas(Canvas c)
    {
        if (!canvases.Contains(c)) canvases.Add(c);
    }

    internal void RemoveCanvas(Canvas c) => canvases.Remove(c);

    /// <summary>Live sorting groups; while there are none, drawing order skips looking for them.</summary>
    internal int GroupsLive { get; set; }

    /// <summary>
    /// The visible renderers in drawing order: far to near, then by sorting order, then by age. A renderer inside a
    /// <see cref="SortingGroup"/> takes the group's place (its object's depth and age), then its own among the group's.
    /// </summary>
    public void CollectVisible(List<Renderer> into)
    {
        into.Clear();
        sortBuffer.Clear();
        foreach (var r in renderers)
        {
            if (!r.IsVisible) continue;
            var own = new DrawKey(r.Transform.Position.Z, r.SortingOrder, r.Object.Id);
            var place = GroupsLive > 0 && GroupOf(r) is { } group ? new DrawKey(group.Transform.Position.Z, 0, group.Id) : own;
            sortBuffer.Add((place, own, r));
        }
        sortBuffer.Sort(static (a, b) =>
        {
            int c = a.Place.CompareTo(b.Place);
            return c != 0 ? c : a.Own.CompareTo(b.Own);
        });
        foreach (var item in sortBuffer) into.Add(item.R);
    }

    /// <summary>The object of the nearest sorting group at or above the renderer, if any.</summary>
    private static SceneObject? GroupOf(Renderer r)
    {
        for (var t = r.Transform; t != null; t = t.Parent)
            if (t.Object.GetComponent<SortingGroup>() is { } group && group.Object.ActiveInHierarchy) return t.Object;
        return null;
    }

    /// <summary>The active canvases (screen-space and world-space) in drawing order.</summary>
    public void CollectCanvases(List<Canvas> into)
    {
        into.Clear();
        foreach (var c in canvases)
            if (c.IsActiveAndEnabled) into.Add(c);
        into.Sort(static (a, b) => a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.Object.Id.CompareTo(b.Object.Id));
    }
}
