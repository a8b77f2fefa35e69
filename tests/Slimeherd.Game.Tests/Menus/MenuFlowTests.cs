/*
 * Drives the loading scene, the start menu, the shop and the rating prompt in a headless MenuHost
 * with the game's scenes registered. The tests either call the menu components directly or send
 * pointer and key input, then run a few frames before they look at the outcome. Each test builds
 * and disposes its own host. The Advertising and RatingPrompt instances are reached through static
 * properties, so they are read only after a scene has been loaded in that host.
 */
using Slimeherd.Engine.Input;
using Slimeherd.Engine.UI;
using Slimeherd.Engine.Services;
using Slimeherd.Game.Scenes;

namespace Slimeherd.Game.Tests.Menus;

public class MenuFlowTests
{
    [Fact]
    public void The_loading_scene_grants_the_first_look_shows_its_progress_and_moves_on_to_the_start_menu()
    {
        using var host = new MenuHost(gameScenes: true);
        host.Host.LoadScene(SlimeherdGame.FirstScene);
        // Checked before the first step, so loading the scene must already have written the
        // setting.
        Assert.Equal(1, host.Runtime.Settings.GetInt("MONSTER0"));
        host.Step();
        var loader = host.Runtime.Find<ContentLoader>()!;
        host.Step();
        // After two steps the loading must be under way but not finished, which shows that the
        // work is spread over frames.
        Assert.InRange(loader.Progress, 0.01f, 0.99f);
        // The additive scene's arrival is taken as the end of loading. RunUntil throws a
        // TimeoutException if it has not come within 600 frames.
        host.RunUntil(() => host.Runtime.Scenes.Find(AdditiveScene.Name) != null, 600);
        Assert.NotNull(host.Runtime.Scenes.Find(StartScene.Name));
        Assert.Equal("0", host.Runtime.Find<StartGame>()!.GemsWalletText!.Text);
        Assert.True(Advertising.Instance!.IsBannerShown);
        Assert.Single(host.Runtime.FindAll<Manager>());
    }

    [Fact]
    public void Showing_and_hiding_the_shop_restores_exactly_the_menu_objects()
    {
        using var host = new MenuHost(gameScenes: true);
        host.Host.LoadScene(StartScene.Name);
        host.Step();
        var start = host.Runtime.Find<StartGame>()!;
        // One menu object is switched off beforehand. HideShop is expected to switch on everything
        // in Tohide, this one included, and not to bring back the state from before the shop.
        start.Tohide[1].SetActive(false);
        start.ShowShop();
        Assert.True(start.ShopPanel!.ActiveSelf);
        Assert.All(start.Tohide, o => Assert.False(o.ActiveSelf));
        start.HideShop();
        Assert.False(start.ShopPanel.ActiveSelf);
        Assert.All(start.Tohide, o => Assert.True(o.ActiveSelf));
    }

    [Fact]
    public void The_shop_button_is_not_left_lit_after_the_shop_whether_it_was_clicked_or_pressed_with_the_keys()
    {
        using var host = new MenuHost(gameScenes: true);
        host.Host.LoadScene(StartScene.Name);
        host.Run(2);
        var shop = host.Find<GameButton>("Shop");
        var back = host.Find<GameButton>("Back");

        host.Click(shop.Object);
        Assert.True(host.Runtime.Find<StartGame>()!.ShopPanel!.ActiveSelf);
        host.Click(back.Object);
        host.Run(2);
        // The click left the pointer where Back was, so a Shop button that is still lit would be
        // showing an old state.
        Assert.False(shop.IsHovered(), "clicked: the pointer is on Back, not on Shop");
        Assert.Equal(shop.normalColor, shop.bg!.Color);

        // The pointer is parked near the corner, so hovering cannot light the button and the focus
        // alone is tested.
        host.Input.PointerPosition = new System.Numerics.Vector2(5, 5);
        host.Step();
        host.Runtime.Events.Select(host.Find<UIButton>("Shop"));
        Assert.True(shop.IsHovered(), "the focus lights it");
        host.Input.TapKey(Key.Enter);
        host.Run(2);
        Assert.True(host.Runtime.Find<StartGame>()!.ShopPanel!.ActiveSelf);
        // Closed by a call and not by a click on Back, which keeps the pointer in its corner for
        // the last check.
        host.Runtime.Find<StartGame>()!.HideShop();
        host.Run(2);
        Assert.False(shop.IsHovered(), "pressed with Enter: the focus went with the shop");
    }

    [Fact]
    public void Play_loads_the_arena_directly_and_the_banner_goes_with_the_menu()
    {
        using var host = new MenuHost(gameScenes: true);
        host.Host.LoadScene(StartScene.Name);
        host.Run(2);
        host.Runtime.Find<StartGame>()!.Play();
        host.Run(2);
        Assert.Equal(MainScene.Name, host.Runtime.Scenes.ActiveScene!.Name);
        Assert.False(Advertising.Instance!.IsBannerShown);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Enter_with_nothing_in_focus_presses_play_but_not_under_the_options(bool optionsOpen)
    {
        using var host = new MenuHost(gameScenes: true);
        host.Host.LoadScene(StartScene.Name);
        host.Run(2);
        if (optionsOpen) host.Runtime.Find<OptionsView>()!.ToggleOptions(true);
        host.Run(2);
        // The test rests on this: were a control selected, Enter could press that one and prove
        // nothing about Play.
        Assert.Null(host.Runtime.Events.Selected);
        host.Host.Step(i => i.TapKey(Key.Enter));
        host.Run(2);
        // The same key has two outcomes: the arena when the menu is free, and no change of scene
        // while the options are open.
        Assert.Equal(optionsOpen ? StartScene.Name : MainScene.Name, host.Runtime.Scenes.ActiveScene!.Name);
    }

    [Fact]
    public void The_rating_prompt_asks_after_three_events_and_remembers_a_final_answer()
    {
        using var host = new MenuHost(gameScenes: true);
        var prompt = RatingPromptBuilder.Ensure(host.Runtime);
        host.Step();
        prompt.CountEvent();
        prompt.CountEvent();
        prompt.Show();
        Assert.False(prompt.IsShown);
        prompt.CountEvent();
        // Show was refused at a count of two and is accepted at three. Later then puts the count
        // back to 0, so three more events are counted before the next Show.
        prompt.Show();
        Assert.True(prompt.IsShown);
        prompt.Later();
        Assert.Equal(0, prompt.CountedEvents);
        for (int i = 0; i < 3; i++) prompt.CountEvent();
        prompt.Show();
        prompt.DontAskAgain();
        // The count is brought up to three once more, so it is the stored answer and not a low
        // count that keeps the prompt away.
        for (int i = 0; i < 3; i++) prompt.CountEvent();
        prompt.Show();
        Assert.False(prompt.IsShown);
        Assert.Equal(RatingPrompt.Never, host.Runtime.Settings.GetString(RatingPrompt.AnswerKey));
    }

    [Theory]
    [InlineData("Shop", MoveDirection.Right, "Daily")] // the same row beats a nearer button below
    [InlineData("Daily", MoveDirection.Right, "Cave")]
    [InlineData("Cave", MoveDirection.Left, "Daily")]
    [InlineData("Daily", MoveDirection.Left, "Shop")]
    [InlineData("Shop", MoveDirection.Down, "Leaderboard")]
    [InlineData("Options", MoveDirection.Up, "Leaderboard")]
    [InlineData("Options", MoveDirection.Right, "Quit")]
    [InlineData("Leaderboard", MoveDirection.Up, "Daily")]
    [InlineData("Play", MoveDirection.Down, "Daily")]
    public void The_start_menu_s_arrows_move_to_the_neighbour_a_player_expects(string from, MoveDirection direction, string to)
    {
        using var host = new MenuHost(gameScenes: true);
        host.Host.LoadScene(StartScene.Name);
        host.Run(3);
        // The focus is set by name and Move is called directly, without a key, so only the choice
        // of the neighbour is tested.
        host.Runtime.Events.Select(host.Find<UIButton>(from));
        host.Runtime.Events.Move(direction);
        Assert.Equal(to, ((UIButton)host.Runtime.Events.Selected!).Object.Name);
    }

    [Fact]
    public void The_rating_prompt_s_answers_cover_none_of_its_words()
    {
        using var host = new MenuHost(gameScenes: true);
        host.Host.LoadScene(StartScene.Name);
        // Five events written straight into the settings are more than the three that Show asks
        // for, so the prompt comes up without counting.
        host.Runtime.Settings.SetInt(RatingPrompt.EventsKey, 5);
        RatingPrompt.Instance!.Show();
        host.Run(2);
        var panel = RatingPrompt.Instance.panel!;
        // A text inside a button is its own caption and would overlap it by nature, so only texts
        // outside the buttons are compared.
        var words = panel.GetComponentsInChildren<UIText>().Where(t => t.Object.GetComponentInParent<UIButton>() == null).ToList();
        var answers = panel.GetComponentsInChildren<UIButton>().ToList();
        // Also keeps the loop below from passing simply because no button was found.
        Assert.Equal(3, answers.Count);
        foreach (var answer in answers)
            foreach (var text in words)
            {
                Assert.True(UILayout.TryGetScreenRect(answer.Object, out var a, out _));
                Assert.True(UILayout.TryGetScreenRect(text.Object, out var t, out _));
                // Two rectangles overlap when their spans cross on both axes. The comparisons are
                // strict, so a text that ends at 100 and a button that starts at 100 only touch.
                bool overlap = a.X < t.X + t.Width && t.X < a.X + a.Width && a.Y < t.Y + t.Height && t.Y < a.Y + a.Height;
                Assert.False(overlap, $"'{answer.Object.Name}' covers '{text.Text}'");
            }
    }
}
