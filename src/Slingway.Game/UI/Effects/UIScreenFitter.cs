using System.Collections;
using Slingway.Engine;
using Slingway.Engine.Routines;
using Slingway.Engine.UI;

namespace Slingway.Game.UI.Effects;

/// <summary>
/// Sizes its rectangle to the whole screen along <see cref="fitWidth"/> and/or <see cref="fitHeight"/>, in the units of
/// the canvas scaler above it: s = (screen width / reference width)^(1 − match) × (screen height / reference
/// height)^match, the new size the screen's size / s. Done once, two frames after it starts, when the canvas has its
/// final size.
/// </summary>
public sealed class UIScreenFitter : Component
{
    private static readonly WaitForFrames TwoFrames = new(2);

    public bool fitWidth;
    public bool fitHeight;

    protected override void Start() => StartRoutine(FitLater());

    private IEnumerator FitLater()
    {
        yield return TwoFrames;
        Fit();
    }

    /// <summary>Resizes now.</summary>
    public void Fit()
    {
        var rt = GameObject.GetComponent<RectTransform>();
        if (rt is null) return;
        float width = Engine.Screen.Width, height = Engine.Screen.Height;
        var scaler = GameObject.GetComponentInParent<CanvasScaler>();
        // The scaler's own formula, with its match mode: the fitter and the canvas always agree.
        float s = scaler is { Enabled: true } ? scaler.ComputeScale(width, height) : 1f;
        if (fitWidth) rt.SetSizeWithCurrentAnchors(0, width / s);
        if (fitHeight) rt.SetSizeWithCurrentAnchors(1, height / s);
    }
}
