using Slingway.Engine.Rendering;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Slingway.Desktop.Demo;

/// <summary>
/// Stand-in for a UI button in the demo, drawn and clicked with raylib directly, until the UI canvas is wired in
/// here: a rounded box at the bottom of the window that recolours the ball.
/// </summary>
public sealed class DemoButton(DemoScene scene) : IRenderPass
{
    public int Order => 100;

    public void Render()
    {
        int w = Rl.GetScreenWidth(), h = Rl.GetScreenHeight();
        var rect = new Raylib_cs.Rectangle(w * 0.2f, h * 0.86f, w * 0.6f, h * 0.08f);
        var mouse = Rl.GetMousePosition();
        bool over = Rl.CheckCollisionPointRec(mouse, rect);
        if (over && Rl.IsMouseButtonPressed(Raylib_cs.MouseButton.Left)) scene.NextBallColor();
        var (r, g, b, _) = scene.BallColor.ToBytes();
        Rl.DrawRectangleRounded(rect, 0.4f, 8, over ? new RlColor(255, 255, 255, 235) : new RlColor(255, 255, 255, 210));
        Rl.DrawRectangleRoundedLinesEx(rect, 0.4f, 8, 4f, new RlColor(r, g, b, (byte)255));
        const string label = "CHANGE COLOUR";
        int size = (int)(rect.Height * 0.4f);
        int textWidth = Rl.MeasureText(label, size);
        Rl.DrawText(label, (int)(rect.X + (rect.Width - textWidth) / 2), (int)(rect.Y + (rect.Height - size) / 2), size, new RlColor(40, 40, 48, 255));
    }
}
