/*
 * Checks the scene changer and the pair of shutters it closes and opens around a load, by their
 * sounds, their scale and the time each step takes. A shutter is open at x scale 0 and shut at 1.
 * TwoScenes registers scenes whose builders each call Ensure, starts the first and returns the
 * changer, which has to outlive the loads. Each reading of the sounds empties the list, so the
 * order of TakeNew calls matters in these tests.
 */
using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Game.Scenes;

namespace Slimeherd.Game.Tests.Menus;

public class SceneChangerTests
{
    /// <summary>
    /// Effect slots in the order they are played. Closing and opening make the same three; the slam
    /// at the end of a close makes the other three.
    /// </summary>
    private static readonly int[] Swish = { 14, 16, 11 };
    private static readonly int[] Clang = { 2, 5, 7 };

    /// <summary>Two plain scenes, "A" (started) and "B", with the scene changer made by the first.</summary>
    private static (MenuHost Host, SceneChanger Changer) TwoScenes()
    {
        var host = new MenuHost();
        host.Runtime.Scenes.Register("A", rt => SceneChangerBuilder.Ensure(rt));
        host.Runtime.Scenes.Register("B", rt => SceneChangerBuilder.Ensure(rt));
        host.Host.LoadScene("A");
        host.Run(2);
        // Discards the sounds of the first load, so a test hears only its own change.
        host.Sounds.TakeNew();
        return (host, SceneChanger.Instance!);
    }

    private static string ActiveScene(MenuHost host) => host.Runtime.Scenes.ActiveScene!.Name;

    [Fact]
    public void A_change_closes_slams_loads_after_the_close_and_opens_a_tenth_of_a_second_after_the_load()
    {
        var (host, changer) = TwoScenes();
        using var _ = host.Host;
        float dt = GameClock.TickSeconds;
        float start = host.Now;
        changer.ChangeScene("B");
        host.Step();
        Assert.Equal(Swish, host.Sounds.TakeNew());
        Assert.False(changer.blinders!.IsOpen);

        // The condition takes the new sounds each time it is checked, so the three slots must
        // arrive together to match.
        host.RunUntil(() => host.Sounds.TakeNew().SequenceEqual(Clang));
        float clangAt = host.Now - start;
        Assert.InRange(clangAt, 0.18f, 0.18f + dt + 1e-4f);

        host.RunUntil(() => ActiveScene(host) == "B");
        float loadedAt = host.Now - start;
        // The load may come up to three frames late, so between 0.3 and 0.35 s after the request.
        // The shutters must be fully shut when it does.
        Assert.InRange(loadedAt, 0.3f, 0.3f + 3 * dt);
        Assert.Equal(Vector3.One, changer.blinders.left!.LocalScale);

        host.RunUntil(() => host.Sounds.TakeNew().SequenceEqual(Swish));
        float openedAt = host.Now - start;
        // Measured from the load and not from the request, so a late load moves the opening along
        // with it.
        Assert.InRange(openedAt - loadedAt, 0.1f, 0.1f + 2 * dt + 1e-4f);
        Assert.True(changer.blinders.IsOpen);
        host.RunSeconds(0.35f);
        Assert.Equal(new Vector3(0f, 1f, 1f), changer.blinders.left.LocalScale);
        Assert.Equal(Vector3.Zero, changer.spinner!.LocalScale);
        Assert.Same(changer, SceneChanger.Instance);
    }

    [Fact]
    public void A_change_asked_for_while_closed_makes_no_close_sound_but_the_last_name_is_loaded()
    {
        var (host, changer) = TwoScenes();
        using var _ = host.Host;
        host.Runtime.Scenes.Register("C", rt => SceneChangerBuilder.Ensure(rt));
        changer.ChangeScene("B");
        // Five frames are about 0.08 s, well before the slam at 0.18 s. The close sounds are then
        // thrown away, while the slam is still to come.
        host.Run(5);
        host.Sounds.TakeNew();
        changer.ChangeScene("C");
        var heard = new List<int>();
        host.RunUntil(() =>
        {
            heard.AddRange(host.Sounds.TakeNew());
            return changer.blinders!.IsOpen;
        });
        // The first change's slam still comes; the second adds no close and no slam of its own.
        Assert.Equal(Clang.Concat(Swish), heard);
        Assert.Equal("C", ActiveScene(host));
        // Waits on to make sure the first request does not load B over C later.
        host.RunSeconds(0.5f);
        Assert.Equal("C", ActiveScene(host));
    }

    [Fact]
    public void A_second_scene_changer_removes_itself_and_the_first_keeps_its_change()
    {
        var (host, changer) = TwoScenes();
        using var _ = host.Host;
        changer.ChangeScene("B");
        host.RunUntil(() => ActiveScene(host) == "B");
        // Gives the changer that the new scene may have made time to remove itself before they are
        // counted.
        host.Run(2);
        Assert.Single(host.Runtime.FindAll<SceneChanger>());
        Assert.Same(changer, SceneChanger.Instance);
        host.RunUntil(() => changer.blinders!.IsOpen);
    }

    [Fact]
    public void Shutters_that_start_closed_are_shut_at_once_and_open_with_their_sounds_half_a_second_later()
    {
        using var host = new MenuHost();
        var left = host.Runtime.CreateObject("Left").Transform;
        var right = host.Runtime.CreateObject("Right").Transform;
        // The shutters are set open on purpose while startsOpen is left unset: the first frame has
        // to snap them shut, without a tween and without a sound.
        left.LocalScale = right.LocalScale = new Vector3(0f, 1f, 1f);
        var blinders = host.Runtime.CreateObject("Blinders").AddComponent<Blinders>();
        blinders.left = left;
        blinders.right = right;
        host.Step();
        Assert.Equal(Vector3.One, left.LocalScale);
        Assert.Empty(host.Sounds.TakeNew());
        // With the first frame this comes to about 0.47 s, just short of the half second; the next
        // 0.1 s goes past it.
        host.RunSeconds(0.45f);
        Assert.Empty(host.Sounds.TakeNew());
        host.RunSeconds(0.1f);
        Assert.Equal(Swish, host.Sounds.TakeNew());
        host.RunSeconds(0.4f);
        Assert.Equal(new Vector3(0f, 1f, 1f), right.LocalScale);
    }

    [Fact]
    public void Open_shutters_replay_the_open_sounds_and_the_first_close_tweens_them_shut()
    {
        using var host = new MenuHost();
        var left = host.Runtime.CreateObject("Left").Transform;
        left.LocalScale = new Vector3(0f, 1f, 1f);
        var blinders = host.Runtime.CreateObject("Blinders").AddComponent<Blinders>();
        // The right shutter is left unset, so opening and closing also have to work with one.
        blinders.left = left;
        blinders.startsOpen = true;
        host.Step();
        Assert.Equal(new Vector3(0f, 1f, 1f), left.LocalScale);
        // Nothing has to move, but the sounds are played all the same. Only the close after it
        // changes the scale.
        blinders.Open();
        host.Step();
        Assert.Equal(Swish, host.Sounds.TakeNew());
        blinders.Close();
        host.RunSeconds(0.4f);
        Assert.Equal(Vector3.One, left.LocalScale);
    }
}
