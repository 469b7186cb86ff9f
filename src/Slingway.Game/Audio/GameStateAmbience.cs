using Slingway.Engine;
using Slingway.Game.Core.States;

namespace Slingway.Game.Audio;

/// <summary>
/// Lets the game state drive the ambient audio: the menu music in <see cref="musicStates"/>, and the layered ambient
/// state IDLE in <see cref="idleStates"/>, ACTION in <see cref="actionStates"/>, NONE elsewhere. It sits on the
/// sounds controller.
/// </summary>
public sealed class GameStateAmbience : Component
{
    public string music = "music_menu";
    public float musicFade = 1f;
    public List<GameState> musicStates = new();
    public List<GameState> idleStates = new();
    public List<GameState> actionStates = new();

    private GameController? controller;
    private readonly GameStateChangedHandler onChanged;

    public GameStateAmbience() => onChanged = OnStateChanged;

    protected override void OnEnable()
    {
        controller = GameController.Existing;
        if (controller is null) return;
        controller.OnGameStateChangedEvent += onChanged;
        Apply(controller.CurrentGameState);
    }

    protected override void OnDisable()
    {
        if (controller is not null && !GameController.GameWasDestroyed) controller.OnGameStateChangedEvent -= onChanged;
        controller = null;
    }

    private void OnStateChanged(GameState state, object[] args) => Apply(state);

    private void Apply(GameState state)
    {
        if (GetComponent<SoundsController>() is not { } sounds) return;
        if (musicStates.Contains(state)) sounds.PlayAmbient(music, musicFade);
        else sounds.StopAmbient(musicFade);

        var ambient = idleStates.Contains(state) ? AmbientSoundState.IDLE
            : actionStates.Contains(state) ? AmbientSoundState.ACTION
            : AmbientSoundState.NONE;
        if (ambient != sounds.CurrentAmbientSoundState) sounds.SetAmbientState(ambient);
    }
}
