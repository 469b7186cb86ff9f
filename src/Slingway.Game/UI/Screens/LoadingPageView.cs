using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Animation;
using Slingway.Engine.UI;
using Slingway.Engine.UI.Typography;
using Slingway.Game.UI.Effects;
using static Slingway.Game.UI.UiBuilder;

namespace Slingway.Game.UI.Screens;

/// <summary>
/// The look of the loading page, the first thing a player sees: a deep evening sky, a soft glow behind the name,
/// the faint hoop a car flies through, speed streaks, and a rounded bar that fills as the scene comes in. Everything
/// is anchored to the middle of the canvas, which scales between width and height, so it sits well in portrait and
/// landscape alike.
/// </summary>
public static class LoadingPageView
{
    public const string Title = "SLINGWAY";
    public const string Caption = "LOADING";

    public static readonly Color SkyTop = new(0.09f, 0.10f, 0.27f);
    public static readonly Color SkyBottom = new(0.13f, 0.47f, 0.66f);
    public static readonly Color TitleInk = new(1f, 0.97f, 0.9f);
    public static readonly Color BarFill = new(1f, 0.77f, 0.2f);
    public static readonly Color BarTrack = new(0.03f, 0.05f, 0.18f, 0.5f);

    /// <summary>Where the title and the bar sit, as fractions of the canvas height from the middle.</summary>
    public const float TitleY = 0.08f, BarY = -0.3f;

    public static LoadingPage Build(GameEngine engine)
    {
        var art = UiArt.Shared;
        var root = engine.CreateObject(LoadingPage.ObjectName);
        root.DontDestroyOnLoad();
        root.AddComponent<RectTransform>();
        Canvas(root, LoadingPage.SortOrder);

        var contentRect = Stretched(engine, root.Transform, "Content");
        // Touches stop here even without the backdrop.
        Image(Stretched(engine, contentRect.Transform, "Blocker"), null, Color.Clear, raycast: true);
        var background = Image(Stretched(engine, contentRect.Transform, "Background"), art.VerticalGradient("LoadingSky", SkyTop, SkyBottom), Color.White, raycast: true);

        // Speed streaks across the sky.
        var streaks = Stretched(engine, background.Transform, "Streaks");
        for (int i = 0; i < 5; i++)
        {
            var streak = Rect(engine, streaks.Transform, "Streak", new Vector2(0.5f, 0.5f), new Vector2(22f + 10f * (i % 2), 1700f),
                new Vector2(-520f + i * 260f, 0f));
            streak.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.55f);
            Image(streak, art.RoundedRect(12), Color.White with { A = 0.045f }, type: ImageType.Sliced);
        }

        var titleAnchor = new Vector2(0.5f, 0.5f + TitleY);
        Image(Rect(engine, contentRect.Transform, "Glow", titleAnchor, new Vector2(980f, 980f), Vector2.Zero), art.Glow(),
            new Color(0.55f, 0.85f, 1f, 0.42f));
        Image(Rect(engine, contentRect.Transform, "Hoop", titleAnchor, new Vector2(470f, 470f), new Vector2(0f, 12f)), art.Ring(0.09f),
            Color.White with { A = 0.13f });
        var title = Label(Rect(engine, contentRect.Transform, "Title", titleAnchor, new Vector2(680f, 140f), Vector2.Zero), Title, 104, TitleInk, FontStyle.Bold);
        title.ShadowOffset = new Vector2(4f, -7f);
        title.ShadowColor = new Color(0.02f, 0.04f, 0.16f, 0.45f);
        title.OutlineWidth = 2f;
        title.OutlineColor = new Color(0.05f, 0.08f, 0.25f, 0.6f);

        var barAnchor = new Vector2(0.5f, 0.5f + BarY);
        var caption = Label(Rect(engine, contentRect.Transform, "Caption", barAnchor, new Vector2(520f, 50f), new Vector2(0f, 52f)), Caption, 28,
            Color.White, FontStyle.Bold);
        // A small wave runs across the caption while the page is up, brightening each letter as it passes.
        var wave = caption.GameObject.AddComponent<LoadingTitle>();
        wave.titleText = caption;
        wave.duration = 0.6f;
        wave.yOffset = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.15f, 7f), new Keyframe(0.3f, 0f), new Keyframe(1f, 0f));
        var calm = new Color(0.8f, 0.9f, 1f, 0.8f);
        wave.textGradient = new Gradient([new GradientColorKey(calm, 0f), new GradientColorKey(Color.White, 0.15f), new GradientColorKey(calm, 0.3f), new GradientColorKey(calm, 1f)],
            [new GradientAlphaKey(0.8f, 0f), new GradientAlphaKey(1f, 0.15f), new GradientAlphaKey(0.8f, 0.3f), new GradientAlphaKey(0.8f, 1f)]);
        var track = Rect(engine, contentRect.Transform, "Bar", barAnchor, new Vector2(480f, 30f), Vector2.Zero);
        Image(track, art.RoundedRect(15), BarTrack, type: ImageType.Sliced);
        var fillArea = Stretched(engine, track.Transform, "FillArea");
        fillArea.OffsetMin = new Vector2(5f, 5f);
        fillArea.OffsetMax = new Vector2(-5f, -5f);
        var fill = Stretched(engine, fillArea.Transform, "Fill");
        Image(fill, art.RoundedRect(10), BarFill, type: ImageType.Sliced);
        var shine = Stretched(engine, fill.Transform, "Shine");
        shine.AnchorMin = new Vector2(0f, 0.5f);
        shine.OffsetMin = new Vector2(4f, 1f);
        shine.OffsetMax = new Vector2(-4f, -2f);
        Image(shine, art.RoundedRect(4), Color.White with { A = 0.35f }, type: ImageType.Sliced);

        var content = contentRect.GameObject.AddComponent<UiAnimation>();
        content.UseGameStateToShowHide = false;
        content.fadeInOut = true;
        content.ShowDuration = 0.35f;
        content.showEase = Engine.Tweening.Ease.OutQuad;
        content.hideEase = Engine.Tweening.Ease.InQuad;

        var bar = root.AddComponent<LoadingProgressBar>();
        bar.fill = fill;
        var page = root.AddComponent<LoadingPage>();
        page.content = content;
        page.backgroundContent = background;
        page.progressBar = bar;
        page.MakeReady();
        bar.ResetTo(0f);
        return page;
    }
}
