using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Animation;
using Slingway.Engine.UI;

namespace Slingway.Game.UI.Effects;

/// <summary>
/// The loading page's wavy title: every character of <see cref="titleText"/> runs along the offset curves
/// <see cref="xOffset"/> and <see cref="yOffset"/> and through <see cref="textGradient"/> over a 0–1 cycle, each a
/// step of <see cref="duration"/> / N behind the one before it (N characters), so a wave runs across the word.
/// </summary>
/// <remarks>Moves the laid-out characters when drawing; the label is not laid out again, so it costs nothing per frame.</remarks>
public sealed class LoadingTitle : Component
{
    public Text? titleText;
    public float duration = 1f;
    public Gradient textGradient = new([new GradientColorKey(Color.White, 0f), new GradientColorKey(Color.White, 1f)], [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 1f)]);
    public AnimationCurve xOffset = AnimationCurve.Constant(0f, 1f, 0f);
    public AnimationCurve yOffset = new(new Keyframe(0f, 0f), new Keyframe(0.25f, 12f), new Keyframe(0.5f, 0f), new Keyframe(1f, 0f));

    public float timeCounter { get; private set; }

    protected override void Awake() => titleText ??= GameObject.GetComponent<Text>();

    protected override void OnEnable() => timeCounter = 0f;

    protected override void Update()
    {
        if (titleText is null) return;
        timeCounter += Engine.Time.UnscaledDeltaTime;
        int n = titleText.Glyphs.Count;
        for (int i = 0; i < n; i++)
        {
            float t = Frac(timeCounter + duration * i / n);
            titleText.SetCharacterOffset(i, new Vector2(xOffset.Evaluate(t), yOffset.Evaluate(t)));
            titleText.SetCharacterColor(i, textGradient.Evaluate(t));
        }
    }

    private static float Frac(float v) => float.IsFinite(v) ? v - MathF.Floor(v) : 0f;
}
