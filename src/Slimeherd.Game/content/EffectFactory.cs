/*
 * Builds an array of five effect templates whose positions are the effect numbers, so reordering
 * the entries changes which effect a number picks. Four entries go through one helper that sets up
 * a particle object and then hands it to the entry's own tuning callback; the text effect is put
 * together by hand. The sprites and the slime colour are captured when the array is built, so
 * another slime colour needs another array.
 */
using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Rendering;

namespace Slimeherd.Game.Content;

/// <summary>
/// The effect templates of the arena, by number: 0 to 3 play together when a slime is swallowed
/// (a jelly splat, a burst of droplets, a shock ring, a "GULP!" text), 4 is the sparkly pop of a new
/// slime and of an eaten pickup.
/// </summary>
public static class EffectFactory
{
    // Curves never change once made, so every copy of an effect shares its template's.
    private static readonly Curve SplatShrink = Curve.Linear(0, 1, 1, 0.2f);
    /// <summary>
    /// Runs from 0.4 to 3 over a particle's life, a 7.5-fold growth.
    /// </summary>
    private static readonly Curve RingGrowth = Curve.Linear(0, 0.4f, 1, 3f);
    /// <summary>
    /// Swells from 0.3 to the full 1 in the first fifth of the life, then falls to 0 at its end; a
    /// 0.5 second sparkle peaks at 0.1 seconds.
    /// </summary>
    private static readonly Curve PopSwell = new(new Keyframe(0, 0.3f, 6, 6), new Keyframe(0.2f, 1f), new Keyframe(1, 0f, -1.2f, -1.2f));

    public static Template<SceneObject>[] ArenaEffects(EffectArt art, Color slime) => new[]
    {
        Particles("Splat", art.Droplet, slime, slime.MixedWith(Color.White, 0.4f), ps =>
        {
            ps.Bursts.Add(new ParticleBurst(0f, 22));
            ps.SpeedMin = 3f;
            ps.SpeedMax = 9f;
            ps.SizeMin = 0.25f;
            ps.SizeMax = 0.6f;
            ps.Drag = 3.5f;
            ps.LifetimeMin = 0.5f;
            ps.LifetimeMax = 1.1f;
            ps.SizeOverLife = SplatShrink;
        }),
        Particles("Drops", art.SoftDot, Color.FromHex("#ffffff"), slime, ps =>
        {
            ps.Bursts.Add(new ParticleBurst(0f, 14));
            // A second, smaller wave 0.08 seconds later, still inside the 0.2 Duration that
            // Particles sets.
            ps.Bursts.Add(new ParticleBurst(0.08f, 8));
            ps.SpeedMin = 6f;
            ps.SpeedMax = 12f;
            ps.SizeMin = 0.12f;
            ps.SizeMax = 0.3f;
            ps.Drag = 5f;
            ps.LifetimeMin = 0.3f;
            ps.LifetimeMax = 0.7f;
            // Keeps the slime's hue and drops only the alpha, so the droplets fade out without
            // shifting to another colour.
            ps.EndColor = slime.WithAlpha(0f);
        }),
        Particles("Shock Ring", art.Ring, Color.FromHex("#ff86b8"), Color.FromHex("#ffd35c"), ps =>
        {
            ps.Bursts.Add(new ParticleBurst(0f, 1));
            // Zero speed keeps the single ring where it spawns; only RingGrowth widens it. Equal
            // minimum and maximum values leave nothing to chance.
            ps.SpeedMin = 0f;
            ps.SpeedMax = 0f;
            ps.SizeMin = 1.2f;
            ps.SizeMax = 1.2f;
            ps.LifetimeMin = 0.35f;
            ps.LifetimeMax = 0.35f;
            ps.SizeOverLife = RingGrowth;
            ps.EndColor = Color.FromHex("#ff86b8").WithAlpha(0f);
        }),
        Template<SceneObject>.Pooled("Gulp", runtime =>
        {
            var obj = runtime.CreateObject("Gulp");
            var text = obj.AddComponent<TextRenderer>();
            text.Text = "GULP!";
            text.Size = 0.9f;
            text.Color = Color.FromHex("#ff4f8b");
            // Above the 10 of the particle effects, so the text is drawn over them.
            text.SortingOrder = 20;
            obj.AddComponent<FlyingText>().duration = 1.2f;
            return obj;
        }),
        Particles("Pop", art.Sparkle, Color.FromHex("#fff3a0"), Color.FromHex("#ffffff"), ps =>
        {
            ps.Bursts.Add(new ParticleBurst(0f, 12));
            ps.SpeedMin = 2f;
            ps.SpeedMax = 6f;
            ps.SizeMin = 0.2f;
            ps.SizeMax = 0.45f;
            ps.Drag = 4f;
            ps.SpinMax = 360f;
            ps.LifetimeMin = 0.35f;
            ps.LifetimeMax = 0.7f;
            ps.SizeOverLife = PopSwell;
        }),
    };

    private static Template<SceneObject> Particles(string name, Sprite sprite, Color a, Color b, Action<ParticleSystem> tune) =>
        Template<SceneObject>.Pooled(name, runtime =>
        {
            var obj = runtime.CreateObject(name);
            var ps = obj.AddComponent<ParticleSystem>();
            ps.Sprite = sprite;
            ps.StartColorA = a;
            ps.StartColorB = b;
            ps.Duration = 0.2f;
            ps.SortingOrder = 10;
            // Runs after the shared defaults, so an entry's callback can override any of them.
            tune(ps);
            obj.AddComponent<AutoEnd>();
            return obj;
        });
}
