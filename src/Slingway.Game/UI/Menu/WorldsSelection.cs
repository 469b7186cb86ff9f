using Slingway.Engine;
using Slingway.Engine.Diagnostics;
using Slingway.Engine.UI;
using Slingway.Game.Progression;

namespace Slingway.Game.UI.Menu;

/// <summary>
/// The world-selection page: one card per world cloned from <see cref="originPrefab"/>, the card of the current
/// world focused, and the play area that shows play for an unlocked world, play again for a completed one and
/// nothing for a locked one.
/// </summary>
public sealed class WorldsSelection : Component
{
    public GameObject? originPrefab;
    public Transform? content;
    public Button? playButton;
    public Button? repeatButton;
    public UiAnimation? playButtonAnimation;

    private readonly List<MainMenuWorld> mainMenuWorlds = new();
    private bool built;

    public MainMenuWorld? currentWorld { get; private set; }
    public IReadOnlyList<MainMenuWorld> Cards => mainMenuWorlds;

    protected override void Start() => Build();

    /// <summary>Builds the cards once (at start, or earlier when a caller needs them).</summary>
    public void Build()
    {
        if (built) return;
        built = true;
        if (originPrefab is null)
        {
            EngineLog.Warning($"WorldsSelection on '{Name}' has no card template; no world can be chosen");
            return;
        }
        var worlds = WorldsConfigs.Instance;
        int current = worlds.CurrentWorldIndex;
        int n = worlds.Worlds.Count;
        originPrefab.SetActive(false);
        for (int i = 0; i < n; i++)
        {
            var go = Engine.Instantiate(originPrefab, content ?? Transform);
            go.Name = "World " + worlds.Worlds[i].Name;
            go.SetActive(true);
            var card = go.GetComponent<MainMenuWorld>();
            if (card is null)
            {
                EngineLog.Warning($"WorldsSelection: the card template '{originPrefab.Name}' has no MainMenuWorld");
                go.Destroy();
                return;
            }
            card.Init(worlds.Worlds[i], i, n, FocusChanged, WorldCompleted, NavigationChanged);
            mainMenuWorlds.Add(card);
            if (i == current) currentWorld = card;
        }
        for (int i = 0; i < n; i++)
            mainMenuWorlds[i].SetNeighbours(i > 0 ? mainMenuWorlds[i - 1] : null, i + 1 < n ? mainMenuWorlds[i + 1] : null);
        // CurrentWorldIndex always names a card; the first one stands in should the list have shrunk to nothing playable.
        currentWorld ??= mainMenuWorlds.Count > 0 ? mainMenuWorlds[0] : null;
        currentWorld?.Focus();
        playButton?.OnClick.AddListener(PlayCurrentWorld);
        repeatButton?.OnClick.AddListener(RepeatCurrentWorld);
    }

    public void PlayCurrentWorld()
    {
        var world = currentWorld?.Config;
        if (world?.LevelsConfig is not { } level || !world.IsUnlocked) return;
        level.LoadCurrentLevel();
    }

    public void RepeatCurrentWorld()
    {
        var world = currentWorld?.Config;
        if (world?.LevelsConfig is null || !world.IsUnlocked) return;
        world.ResetProgress();
        PlayCurrentWorld();
    }

    public void FocusChanged(MainMenuWorld card)
    {
        if (currentWorld is not null && !ReferenceEquals(currentWorld, card)) currentWorld.Unfocus();
        currentWorld = card;
        var world = card.Config;
        if (world is null || !world.IsUnlocked || world.LevelsConfig is null)
        {
            playButtonAnimation?.Hide();
            return;
        }
        playButtonAnimation?.Show();
        repeatButton?.GameObject.SetActive(world.IsCompleted);
        playButton?.GameObject.SetActive(!world.IsCompleted);
    }

    public void WorldCompleted(MainMenuWorld card) => card.next?.Focus();

    public void NavigationChanged(int index)
    {
        if (index < 0 || index >= mainMenuWorlds.Count) return;
        var card = mainMenuWorlds[index];
        if (!ReferenceEquals(card, currentWorld)) card.Focus();
    }
}
