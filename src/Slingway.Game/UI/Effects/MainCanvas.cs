using Slingway.Engine;
using Slingway.Engine.UI;
using Slingway.Game.Core.Utilities;

namespace Slingway.Game.UI.Effects;

/// <summary>Marks the scene's main UI canvas: registered when created, otherwise found in the scene.</summary>
public sealed class MainCanvas : Component
{
    private Canvas? canvas;

    public static MainCanvas? Instance => SceneLookup.Find<MainCanvas>();

    public Canvas? Canvas => canvas ??= GameObject.GetComponent<Canvas>();

    protected override void Awake() => Registry.Set(this);

    protected override void OnDestroy() => SceneLookup.Forget(this);
}
