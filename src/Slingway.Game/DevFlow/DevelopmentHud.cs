/*
 * Builds two text labels on a canvas of its own, then polls the game's singletons in each Update
 * and writes a label when what it shows has changed. The top line is compared value by value; the
 * hint line follows the game state, except that a new payout from the DevelopmentFlow on the same
 * object takes it over for two seconds. While the main menu is up the canvas is off and nothing is
 * polled.
 */
using System.Numerics;
using System.Text;
using Slingway.Engine;
using Slingway.Engine.UI;
using Slingway.Engine.UI.Typography;
using Slingway.Game.Core.States;
using Slingway.Game.Gameplay;
using Slingway.Game.Progression;

namespace Slingway.Game.DevFlow;

/// <summary>
/// The development tool's status text over the game: world, chunk, tries left, coins of the run and the wallet, and a
/// one-line hint for the current state. A player's game shows the level screens instead. Text is rebuilt only when a shown value changes.
/// </summary>
public sealed class DevelopmentHud : Component
{
    private Text? top;
    private Text? hint;
    private readonly StringBuilder builder = new(96);
    /// <summary>
    /// The chunk and chunk count work out as 0 or more, so -1 makes the first pass outside the menu
    /// write the top line.
    /// </summary>
    private int shownWorld = -1, shownChunk = -1, shownChunks = -1, shownTries = -1, shownCoins = -1, shownWallet = -1;
    private GameState shownState = (GameState)(-1);
    /// <summary>
    /// Stays -1 until a flow has been seen, so payouts made before that are not announced as new.
    /// </summary>
    private int shownPayouts = -1;
    private float hintTimer;
    private DevelopmentFlow? flow;
    private Canvas? canvas;

    public string TopLine => top?.Value ?? "";
    public string HintLine => hint?.Value ?? "";

    protected override void Awake()
    {
        var canvasObject = Engine.CreateObject("DevelopmentHudCanvas", Transform);
        canvasObject.AddComponent<RectTransform>();
        // The whole portrait layout stays on screen in a landscape window instead of growing past it.
        canvasObject.AddComponent<CanvasScaler>().ScreenMatchMode = CanvasScreenMatchMode.Expand;
        canvas = canvasObject.AddComponent<Canvas>();
        canvas.SortOrder = 50;
        top = Label(canvasObject.Transform, "Status", new Vector2(0.5f, 1f), new Vector2(0f, -70f), 40);
        hint = Label(canvasObject.Transform, "Hint", new Vector2(0.5f, 0f), new Vector2(0f, 110f), 34);
    }

    private static int IndexOf(IReadOnlyList<LevelChunk> list, LevelChunk chunk)
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], chunk)) return i;
        return -1;
    }

    private Text Label(Transform parent, string name, Vector2 anchor, Vector2 position, int size)
    {
        var go = Engine.CreateObject(name, parent);
        var rect = go.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.SizeDelta = new Vector2(700f, 90f);
        rect.AnchoredPosition = position;
        var text = go.AddComponent<Text>();
        text.FontSize = size;
        text.Color = new Color(1f, 1f, 1f, 0.95f);
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        return text;
    }

    protected override void Update()
    {
        if (top is null || hint is null) return;
        // The main menu has screens of its own.
        bool inMenu = UI.Menu.MainMenu.Current is not null;
        // Enabled equal to inMenu is exactly the wrong setting, so the canvas is switched only
        // when the menu opens or closes.
        if (canvas is not null && canvas.Enabled == inMenu) canvas.Enabled = !inMenu;
        if (inMenu) return;
        var worlds = WorldsConfigs.Instance;
        var chunks = LevelChunksController.Instance;
        int world = worlds.CurrentWorldIndex + 1;
        int chunkCount = chunks?.Chunks.Count ?? 0;
        // The chunk on screen: after a win the stored index already names the next one.
        int shownIndex = LevelChunk.CurrentChunk is { } current && chunks is not null ? IndexOf(chunks.Chunks, current) : -1;
        // Shown counting from 1. With five chunks, winning the third (index 2) may store index 3,
        // yet the line still reads 3/5 because the chunk on screen goes first. The stored index is
        // only the fallback, clamped so that 5 of 5 chunks gives 5, not 6. A count above 0 implies
        // that chunks is not null.
        int chunk = chunkCount == 0 ? 0 : (shownIndex >= 0 ? shownIndex : Math.Clamp(chunks!.CurrentChunkIndex, 0, chunkCount - 1)) + 1;
        int tries = TriesController.Instance?.AttemptsLeft ?? 0;
        int coins = Currency.GetCurrency(CurrencyType.LEVEL_COINS).Amount;
        int wallet = Currency.GetCurrency(CurrencyType.PLAYER_COINS).Amount;
        if (world != shownWorld || chunk != shownChunk || chunkCount != shownChunks || tries != shownTries || coins != shownCoins || wallet != shownWallet)
        {
            shownWorld = world; shownChunk = chunk; shownChunks = chunkCount; shownTries = tries; shownCoins = coins; shownWallet = wallet;
            builder.Clear().Append("WORLD ").Append(world).Append("   CHUNK ").Append(chunk).Append('/').Append(chunkCount)
                .Append("\nTRIES ").Append(tries).Append("   COINS ").Append(coins).Append("   WALLET ").Append(wallet);
            top.Value = builder.ToString();
        }

        // Looked up again each frame until found, then kept.
        var flow = this.flow ??= GetComponent<DevelopmentFlow>();
        var state = GameController.Instance?.CurrentGameState ?? GameState.LAUNCH;
        if (flow is not null && flow.Payouts != shownPayouts && shownPayouts >= 0)
        {
            hintTimer = 2f;
            builder.Clear().Append('+').Append(flow.LastPayout).Append(" COINS");
            hint.Value = builder.ToString();
        }
        // Runs on every pass, so the first count seen becomes the baseline and each later change
        // is announced once.
        if (flow is not null) shownPayouts = flow.Payouts;
        if (hintTimer > 0f)
        {
            hintTimer -= Engine.Time.UnscaledDeltaTime;
            // Leaves shownState untouched, so a state change during the two seconds is picked up
            // when the timer runs out. Unscaled time keeps that wait independent of the game's
            // time scale.
            return;
        }
        if (state == shownState) return;
        shownState = state;
        // Won is read once, as the state changes; with no MetaTrigger the pattern fails and the
        // run reads as over.
        hint.Value = state switch
        {
            GameState.TAP_TO_PLAY or GameState.SLING_SHOT => "DRAG THE CAR BACK AND LET GO",
            GameState.GAME_OVER => MetaTrigger.Instance is { Won: true } ? "CHUNK COMPLETE!" : "RUN OVER",
            _ => "",
        };
    }
}
