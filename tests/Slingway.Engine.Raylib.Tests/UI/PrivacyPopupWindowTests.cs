/*
 * Shows the privacy popup over a plain sky-coloured game canvas and checks the rendered pixels
 * before and after it is accepted. The first picture must show a dimmed game, the panel and a
 * labelled accept button; the second must show the sky colour undimmed. The button's position
 * comes from its laid-out rectangle, so the checks follow the layout.
 */
using System.Numerics;
using Slingway.Engine.Platform;
using Slingway.Engine.UI;
using Slingway.Framework.Privacy;
using EngineColor = Slingway.Engine.Color;
using Image = Slingway.Engine.UI.Image;

namespace Slingway.Engine.Raylib.Tests.UI;

/// <summary>The privacy notice drawn in a real window over a game screen.</summary>
[Collection(WindowCollection.Name)]
public sealed class PrivacyPopupWindowTests
{
    private const int Width = 480, Height = 854;

    [WindowFact]
    public void Notice_CoversTheGameAndShowsItsButtons()
    {
        using var window = new WindowedScene(Width, Height);
        GameEngine engine = window.Engine;
        GameObject canvas = engine.CreateObject("Game");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<CanvasScaler>();
        canvas.AddComponent<Canvas>();
        var game = engine.CreateObject("Sky", canvas.Transform).AddComponent<Image>();
        game.RectTransform.Stretch();
        game.Color = new EngineColor(0.3f, 0.6f, 0.9f);

        var popup = new PrivacyPolicyPopup(engine, new RecordingUrlOpener(), () => engine.UI.DefaultFont);
        popup.ShowTosAndPrivacyPolicyPopup("إشعار مهم", "أؤكد أنني قرأت سياسة الخصوصية وشروط الخدمة وأوافق عليها.",
            "شروط الخدمة", "سياسة الخصوصية", "موافقة ومتابعة", "https://example.org/terms", "https://example.org/privacy");
        Screenshot shot = window.Render(3);

        // The game shows through the dimmed backdrop, darker than it is.
        EngineColor dimmed = shot[Width / 2, 20];
        // The sky's blue is 0.9, so the pixel must lie between 0.05 and 0.45: darkened, yet not an
        // opaque black cover.
        Assert.True(dimmed.B < game.Color.B * 0.5f && dimmed.B > 0.05f, $"backdrop pixel {dimmed}");
        Assert.True(Screenshot.Near(shot[Width / 2, Height / 2 - 40], new EngineColor(0.98f, 0.98f, 0.97f), 0.05f), "panel");
        UiRect accept = popup.AcceptButtonControl!.GameObject.GetComponent<RectTransform>()!.GetWindowRect(Height);
        // Four pixels in from the corner samples the button's face, clear of its outer edge and of
        // the label in the middle.
        Assert.True(Screenshot.Near(shot[(int)accept.X + 4, (int)accept.Y + 4], new EngineColor(0.20f, 0.62f, 0.30f), 0.05f), "accept button");
        Assert.True(InkOnButton(shot, accept) > 0.01f, "no label on the accept button");

        // Accepting takes it away and the game is seen again as it is.
        popup.AcceptButtonControl!.OnClick.Invoke();
        Screenshot after = window.Render(2);
        Assert.True(Screenshot.Near(after[Width / 2, 20], game.Color), $"after closing {after[Width / 2, 20]}");
    }

    /// <summary>
    /// Returns the share of whitish pixels inside the box, leaving out a two-pixel rim. The green
    /// face fails both tests, with red 0.20 and blue 0.30 against the 0.6 limit.
    /// </summary>
    private static float InkOnButton(Screenshot shot, UiRect box)
    {
        int white = 0, all = 0;
        for (int y = (int)box.YMin + 2; y < (int)box.YMax - 2; y++)
            for (int x = (int)box.XMin + 2; x < (int)box.XMax - 2; x++, all++)
            {
                EngineColor c = shot[x, y];
                if (c.R > 0.6f && c.B > 0.6f) white++;   // white ink, not the green face
            }
        // A box too small to have an interior gives 0, which fails the caller's label check
        // instead of dividing by zero.
        return all == 0 ? 0f : (float)white / all;
    }
}
