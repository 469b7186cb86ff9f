using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.UI;

namespace Slingway.Game.UI.Effects;

/// <summary>
/// Plays a sprite sheet on its image: <see cref="sheetSize"/> columns by rows of equal frames, left to right and
/// then row by row from the top, one frame per 1 / <see cref="speed"/> seconds, looping.
/// </summary>
/// <remarks>
/// The image shows one cell through its texture scale and offset (the image's own copy of the texture mapping, so
/// other images of the same sprite are untouched). <see cref="currentFrame"/> counts rows as 0, −1, −2… downwards.
/// A frame change drops the time beyond the frame's length, so a slow frame never makes the next one shorter.
/// </remarks>
public sealed class AnimatedImage : Component
{
    public Vector2 sheetSize = new(1f, 1f);
    public Vector2 currentFrame;
    public float speed = 1f;

    private Image? image;

    public float timeCounter { get; private set; }

    protected override void Awake()
    {
        image = GameObject.GetComponent<Image>();
        if (image is null) return;
        float columns = Math.Max(sheetSize.X, 1f), rows = Math.Max(sheetSize.Y, 1f);
        image.TextureScale = new Vector2(1f / columns, 1f / rows);
    }

    protected override void Update()
    {
        if (image is null) return;
        float columns = Math.Max(sheetSize.X, 1f), rows = Math.Max(sheetSize.Y, 1f);
        if (currentFrame.X >= columns)
        {
            currentFrame.X = 0f;
            currentFrame.Y -= 1f;
        }
        if (currentFrame.Y <= -rows) currentFrame = Vector2.Zero;
        // Texture coordinates run from the top here, so the rows counted downwards go to positive offsets.
        image.TextureOffset = new Vector2(currentFrame.X / columns, -currentFrame.Y / rows);
        timeCounter += Engine.Time.DeltaTime * speed;
        if (timeCounter >= 1f)
        {
            timeCounter = 0f;
            currentFrame.X += 1f;
        }
    }
}
