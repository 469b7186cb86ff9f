using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Diagnostics;
using Slingway.Engine.Tweening;
using Slingway.Engine.UI;
using Slingway.Framework.Localization;
using Slingway.Game.Sdk;
using FrameworkCore = Slingway.Framework.Modules.Core;

namespace Slingway.Game.UI.Hud;

/// <summary>
/// A short message over the level ("no video right now"): shown for its duration, then it slides away and hides.
/// The one on screen is the game's <see cref="IInfoMessageBox"/>.
/// </summary>
public sealed class InfoMessage : Component, IInfoMessageBox
{
    public const float DefaultDuration = 2f;

    public Text? text;
    public Vector3 fadeOutPosOffset = new(0f, 60f, 0f);
    public RectTransform? content;
    public float hideDuration = 0.3f;
    public UiAnimation? uiAnim;

    private Tween animation;
    private Vector3? initialPosition;
    private float timeCounter;
    private bool isShowing;
    private Action? hide;

    public static InfoMessage? Instance => Registry.Get<IInfoMessageBox>() as InfoMessage;

    /// <summary>True from a show until the slide-out starts.</summary>
    public bool IsShowing => isShowing;

    protected override void Awake()
    {
        Registry.Set<IInfoMessageBox>(this);
        hide = () => uiAnim?.Hide();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Registry.Get<IInfoMessageBox>(), this)) Registry.Remove<IInfoMessageBox>();
    }

    public void Show(string message, float duration)
    {
        if (!float.IsFinite(duration) || duration < 0f)
        {
            EngineLog.Warning($"Info message '{message}': duration {duration} is not a time; shown for {DefaultDuration} s");
            duration = DefaultDuration;
        }
        animation.Kill();
        if (content is not null)
        {
            initialPosition ??= content.AnchoredPosition3D;
            content.AnchoredPosition3D = initialPosition.Value;
        }
        if (text is not null) text.Value = Localized(message ?? "");
        timeCounter = duration;
        isShowing = true;
        uiAnim?.Show();
    }

    private static string Localized(string message)
    {
        if (message.Length == 0) return message;
        if (FrameworkCore.Localization is not { } l) return message;
        // Right-to-left translations are drawn in their visual order.
        return l.TryGetString(message, out var value) && value.Length > 0 ? l.ApplyBiDi(value) : message;
    }

    protected override void Update()
    {
        if (!isShowing) return;
        timeCounter -= Engine.Time.UnscaledDeltaTime;
        if (timeCounter > 0f) return;
        isShowing = false;
        if (content is null || hideDuration <= 0f)
        {
            hide?.Invoke();
            return;
        }
        SlideOut(content);
    }

    // Its own method: the tween's closure would otherwise be made on every frame's call of Update.
    private void SlideOut(RectTransform rect)
    {
        var target = (initialPosition ?? rect.AnchoredPosition3D) + fadeOutPosOffset;
        animation = Engine.Tweens.To(() => rect.AnchoredPosition3D, v => rect.AnchoredPosition3D = v, target, hideDuration)
            .SetUpdate(true).SetEase(Ease.InQuad).SetLink(GameObject).OnComplete(hide!);
    }
}
