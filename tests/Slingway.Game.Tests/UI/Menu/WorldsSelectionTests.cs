/*
 * Checks the menu's world cards: which one is focused, what it displays, and how focus affects the
 * current world, the play and repeat buttons and the game state. Most tests write progress keys to
 * the store first, because the game reads them when OpenMenu starts it, and then act through Card
 * and Selection. Expected indexes and chunk counts come from the real content, so they follow it
 * when worlds are added. A completed world whose celebration has not been shown celebrates on
 * opening and blocks the menu meanwhile, so tests that need a quiet menu store the shown flag too.
 */
using Slingway.Engine.Diagnostics;
using Slingway.Game.Core.States;
using Slingway.Game.Progression;
using Slingway.Game.UI.Menu;

namespace Slingway.Game.Tests.UI.Menu;

/// <summary>The world cards over the real worlds, the placeholder card last.</summary>
public sealed class WorldsSelectionTests : MenuTestBase
{
    /// <summary>
    /// Looked up through Parts on each use, so after the menu is loaded again this gives the new
    /// menu's selection and not the old one.
    /// </summary>
    private WorldsSelection Selection => Parts.Worlds!;
    private MainMenuWorld Card(int i) => Selection.Cards[i];
    private int CardCount => Content.Count;
    /// <summary>
    /// The last world that has a levels config. With two such worlds followed by the placeholder
    /// this is 1, while Placeholder is 2.
    /// </summary>
    private int LastPlayable => Content.ToList().FindLastIndex(w => w.LevelsConfig is not null);
    private int Placeholder => CardCount - 1;
    private int Chunks(int world) => Content[world].LevelsConfig!.Config.ChunksCount;

    [Fact]
    public void TheStoredWorldsCard_IsFocusedAtStart_WithArrowsOnlyTowardsNeighbours_AndADotPerWorld()
    {
        Store.SetInt("Canyonunlocked", 1);
        Store.SetInt(WorldsConfigs.CurrentWorldIndexKey, 1);
        OpenMenu();
        // Gives the cards time to settle, since the alphas below are compared with exactly 1 and
        // 0.
        Frames(30);

        Assert.IsType<EmptyWorldConfig>(Content[Placeholder]);
        Assert.Equal(CardCount, Selection.Cards.Count);
        Assert.Same(Card(1), Selection.currentWorld);
        Assert.True(Card(1).isFocused);
        Assert.Equal(1f, Card(1).canvasGroup!.Alpha);
        Assert.Equal(0f, Card(0).canvasGroup!.Alpha);
        Assert.True(Card(1).canvasGroup!.Interactable);
        Assert.False(Card(0).canvasGroup!.BlocksRaycasts);
        // Both arrows are expected because card 1 has a neighbour on each side; the first and last
        // cards lack the arrow that would lead out of the list.
        Assert.True(Card(1).prevButton!.GameObject.ActiveSelf && Card(1).nextButton!.GameObject.ActiveSelf);
        Assert.False(Card(0).prevButton!.GameObject.ActiveSelf);
        Assert.False(Card(Placeholder).nextButton!.GameObject.ActiveSelf);
        Assert.True(Card(Placeholder).prevButton!.GameObject.ActiveSelf);
        Assert.Equal(CardCount, Card(1).Dots.Count);
        Assert.Same(Card(1).focus, Card(1).Dots[1].Sprite);
        Assert.Same(Card(1).notFocus, Card(1).Dots[0].Sprite);
        Assert.False(Card(1).navigationButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void ACard_ShowsItsTitleChunksAndUpgradeLevels_ANeverPlayedWorldLevelOne()
    {
        Store.SetInt("meadow_" + ChunkProgress.KeySuffix, 2);
        // The stored level 3 is shown as "LVL 4". The engine has no stored level, which counts as
        // 0 and reads "LVL 1".
        Store.SetInt("meadow_SlingShotUpgradable", 3);
        OpenMenu();

        Assert.Equal("World 1", Card(0).worldName!.Value);
        Assert.Equal($"2/{Chunks(0)}", Card(0).progressInfo!.Value);
        Assert.Equal(2f / Chunks(0), Card(0).progress!.FillAmount, 3);
        Assert.Equal("LVL 4", Card(0).slingshotLevel!.Value);
        Assert.Equal("LVL 1", Card(0).engineLevel!.Value);
        Assert.Equal("World 2", Card(1).worldName!.Value);
        Assert.Equal($"0/{Chunks(1)}", Card(1).progressInfo!.Value);
        Assert.Equal("LVL 1", Card(1).slingshotLevel!.Value);
    }

    [Fact]
    public void Focusing_MakesTheWorldCurrent_ALockedOneHidesPlay_ACompletedOneOffersRepeat()
    {
        Store.SetInt("MeadowisCompleted", 1);
        // Marks the celebration as already seen; without it the menu would be blocked and focus
        // could move away from card 0 during the 30 frames.
        Store.SetInt("meadow_shownCompletedAnimation", 1);
        var parts = OpenMenu();
        Frames(30);
        Assert.True(parts.RepeatButton!.GameObject.ActiveSelf);
        Assert.False(parts.PlayButton!.GameObject.ActiveSelf);

        // Canyon was not unlocked in the store, so this lands on a locked world: it still becomes
        // the current world, but play is hidden.
        Card(0).NextClicked();
        Assert.Same(Card(1), Selection.currentWorld);
        Assert.Equal(1, Worlds.CurrentWorldIndex);
        Assert.True(Card(1).lockedObject!.ActiveSelf);
        Assert.False(Selection.playButtonAnimation!.IsShowed);
        Assert.False(Card(0).isFocused);

        Selection.NavigationChanged(0);
        Assert.Equal(0, Worlds.CurrentWorldIndex);
        Assert.True(Selection.playButtonAnimation.IsShowed);
        Assert.True(parts.RepeatButton.GameObject.ActiveSelf);

        // Out of range and the focused card itself change nothing.
        Selection.NavigationChanged(7);
        Selection.NavigationChanged(0);
        Assert.Same(Card(0), Selection.currentWorld);
    }

    [Fact]
    public void ThePlaceholderCard_ShowsNoLock_AndNeverBecomesTheCurrentWorld()
    {
        OpenMenu();
        // Focusing the last playable world first puts a known index in the store, so the checks
        // can tell that focusing the placeholder did not overwrite it.
        Card(LastPlayable).Focus();
        Card(Placeholder).Focus();
        Assert.Same(Card(Placeholder), Selection.currentWorld);
        Assert.Equal(LastPlayable, Worlds.CurrentWorldIndex);
        Assert.Equal(LastPlayable, Store.GetInt(WorldsConfigs.CurrentWorldIndexKey));
        Assert.False(Card(Placeholder).lockedObject!.ActiveSelf);
        Assert.True(Card(Placeholder).comingSoonObject!.ActiveSelf);
        Assert.False(Card(0).comingSoonObject!.ActiveSelf);
        Assert.False(Selection.playButtonAnimation!.IsShowed);
        // Playing from the placeholder must do nothing; the five frames give a wrongly started
        // state change time to show.
        Selection.PlayCurrentWorld();
        Frames(5);
        Assert.Equal(GameState.MAIN_MENU_PLAY, Controller.CurrentGameState);
        // Every upgradable still reads a real world's key.
        Assert.All(Parts.Upgrades, b => Assert.Equal("LVL 1", b.level!.Value));
    }

    /// <summary>
    /// Names the cases and not the numbers, because attribute arguments must be constants while the
    /// indexes depend on the content's length.
    /// </summary>
    public enum StoredIndex { PastTheList, ThePlaceholder, Negative }

    [Theory]
    [InlineData(StoredIndex.PastTheList)]   // content shrank
    [InlineData(StoredIndex.ThePlaceholder)]
    [InlineData(StoredIndex.Negative)]
    public void AStoredWorldIndexThatNamesNoPlayableWorld_ResolvesToOne_KeepsTheStoredValue_AndSaysSoOnce(StoredIndex kind)
    {
        // With three cards, the last a placeholder, the stored values 8 and 2 both resolve to 1,
        // the last playable world, and -4 resolves to 0.
        var (stored, resolved) = kind switch
        {
            StoredIndex.PastTheList => (CardCount + 5, LastPlayable),
            StoredIndex.ThePlaceholder => (Placeholder, LastPlayable),
            _ => (-4, 0),
        };
        Store.SetInt(WorldsConfigs.CurrentWorldIndexKey, stored);
        OpenMenu();
        Assert.Equal(resolved, Worlds.CurrentWorldIndex);
        Assert.Same(Card(resolved), Selection.currentWorld);
        // The fallback applies to the value in use only; the store keeps what it held.
        Assert.Equal(stored, Store.GetInt(WorldsConfigs.CurrentWorldIndexKey));
        Assert.Single(Lines, l => l.Level == EngineLogLevel.Warning && l.Message.Contains($"stored CurrentWorldIndex {stored}", StringComparison.Ordinal));
        // A second read must not log again. The check after it counts matching lines of every
        // level, not just warnings.
        _ = Worlds.CurrentWorld;
        Assert.Single(Lines, l => l.Message.Contains($"stored CurrentWorldIndex {stored}", StringComparison.Ordinal));
    }

    [Fact]
    public void AWorldCompletedSinceTheLastVisit_CelebratesOnce_BlockingTheMenu_ThenFocusesTheNextWorld()
    {
        Store.SetInt("MeadowisCompleted", 1);
        Store.SetInt("Canyonunlocked", 1);
        var states = new List<GameState>();
        OpenMenu();
        // Subscribed after the menu has reached its play state, so the list holds only the changes
        // the celebration causes: block, then play.
        Controller.OnGameStateChangedEvent += (s, _) => states.Add(s);
        Assert.True(Card(0).IsCelebrating);
        Assert.True(Store.GetInt("meadow_shownCompletedAnimation") == 1, "the celebration is remembered as it starts");

        // The card is celebrating as soon as the menu opens, but the block follows a little later,
        // so the blocker is still off here and on 0.2 seconds later.
        Assert.False(Parts.Blocker!.ActiveSelf);
        Host.RunSeconds(0.2);
        Assert.Equal(GameState.MAIN_MENU_BLOCK, Controller.CurrentGameState);
        Assert.True(Parts.Blocker.ActiveSelf, "touches are held while the card celebrates");
        Host.RunUntil(() => !Card(0).IsCelebrating, 6, "the celebration to end");
        Assert.False(Parts.Blocker.ActiveSelf);
        Assert.Equal([GameState.MAIN_MENU_BLOCK, GameState.MAIN_MENU_PLAY], states);
        Assert.Same(Card(1), Selection.currentWorld);
        Assert.Equal(1, Worlds.CurrentWorldIndex);

        // The next visit: no celebration.
        Selection.NavigationChanged(0);
        Assert.False(Card(0).IsCelebrating);
        // The game is already running, so this loads the menu again instead of starting a new
        // game, and the stored flag keeps the card quiet.
        OpenMenu();
        Assert.False(Parts.Worlds!.Cards[0].IsCelebrating);
    }

    [Fact]
    public void ACardThatGoesAwayMidCelebration_DoesNotLeaveTheMenuBlocked()
    {
        Store.SetInt("MeadowisCompleted", 1);
        OpenMenu();
        Host.RunSeconds(0.3);
        Assert.Equal(GameState.MAIN_MENU_BLOCK, Controller.CurrentGameState);
        // Switching the card off mid-celebration must release the block within this call, as no
        // frame is stepped before the check.
        Card(0).GameObject.SetActive(false);
        Assert.Equal(GameState.MAIN_MENU_PLAY, Controller.CurrentGameState);
    }

    [Fact]
    public void RepeatingACompletedWorld_ResetsItAndLoadsItsLevel()
    {
        Store.SetInt("MeadowisCompleted", 1);
        Store.SetInt("meadow_shownCompletedAnimation", 1);
        Store.SetInt("meadow_" + ChunkProgress.KeySuffix, 3);
        Store.SetInt("meadow_SlingShotUpgradable", 4);
        var parts = OpenMenu();
        parts.RepeatButton!.OnClick.Invoke();
        Host.RunUntil(() => Engine.Scenes.ActiveScene.Name == "Meadow1", 5, "the level");
        Assert.False(Worlds.Worlds[0].IsCompleted);
        Assert.Equal(0, ChunkProgress.GetChunkForWorld(Worlds.Worlds[0]));
        Assert.Equal(0, UpgradablesConfig.Get(UpgradableType.SlingShot)!.Level);
    }
}
