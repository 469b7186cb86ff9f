/*
 * Tests Engine.Instantiate, which copies an object with its children and components. Each test
 * builds an original on the shared host, copies it, and checks which values were duplicated, which
 * references were shared and which were turned to point inside the copy. AwakeProbe and Holder are
 * components made for this: the first records what it sees during Awake, the second holds
 * references and an array to follow through the copy.
 */
using System.Numerics;
using Slingway.Engine.Rendering;

namespace Slingway.Engine.Tests;

public class ObjectClonerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private GameEngine Engine => host.Engine;

    public void Dispose() => host.Dispose();

    [Fact]
    public void Copy_KeepsPicturesGivenInCode_ThatNoResourcePathNames()
    {
        // The texture and the sprites are made here and have no path to load them from, so a copy
        // that carried over just the paths would lose them.
        var texture = new PixelTexture(4, 4, "dot");
        var sprite = Slingway.Engine.UI.Sprite.FromTexture("dot", texture);
        var original = Engine.CreateObject("Card");
        original.AddComponent<Slingway.Engine.UI.RectTransform>();
        var image = original.AddComponent<Slingway.Engine.UI.Image>();
        image.Sprite = sprite;
        var raw = Engine.CreateObject("Video", original.Transform).AddComponent<Slingway.Engine.UI.RawImage>();
        raw.Texture = texture;
        var sprites = new Slingway.Engine.UI.SpriteAsset("coins", [sprite]);
        var label = Engine.CreateObject("Price", original.Transform).AddComponent<Slingway.Engine.UI.Text>();
        label.Sprites = sprites;
        var burst = Engine.CreateObject("Burst", original.Transform).AddComponent<Slingway.Engine.UI.UiParticleSystem>();
        burst.Sprite = sprite;

        var copy = Engine.Instantiate(original);

        // Same, not Equal: the copy must point at the very same picture objects.
        Assert.Same(sprite, copy.GetComponent<Slingway.Engine.UI.Image>()!.Sprite);
        Assert.Same(texture, copy.GetComponentInChildren<Slingway.Engine.UI.RawImage>()!.Texture);
        Assert.Same(sprites, copy.GetComponentInChildren<Slingway.Engine.UI.Text>()!.Sprites);
        Assert.Same(sprite, copy.GetComponentInChildren<Slingway.Engine.UI.UiParticleSystem>()!.Sprite);
        // A path set on the copy still loads (and replaces the picture) as before.
        var copied = copy.GetComponent<Slingway.Engine.UI.Image>()!;
        copied.SpritePath = "UI/Missing";
        // Nothing can be loaded from this path, so the copied sprite must give way to null and not
        // linger beside a path that doesn't match it.
        Assert.Null(copied.Sprite);
    }

    [Fact]
    public void Copy_KeepsTheTreeAndValues_RemapsInnerReferences_AndSharesMaterials()
    {
        var material = new Material("road");
        var original = Engine.CreateObject("Coin");
        original.Layer = 7;
        original.Tag = "Pickup";
        original.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = Engine.CreateObject("Glow", original.Transform);
        child.SetActive(false);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        var renderer = child.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        var holder = original.AddComponent<Holder>();
        // The two references differ in where they lead: glow to a child inside the copied tree,
        // outside to an object that is not part of it.
        holder.glow = child.Transform;
        holder.outside = Engine.CreateObject("World").Transform;
        holder.points = [1, 2];
        // Neither the disabled component nor the inactive child has the default state, so the copy
        // has to carry both switches over.
        holder.Enabled = false;

        var copy = Engine.Instantiate(original);

        Assert.Equal(("Coin", 7, "Pickup"), (copy.Name, copy.Layer, copy.Tag));
        Assert.Equal(new Vector3(2, 2, 2), copy.Transform.LocalScale);
        var copiedChild = copy.Transform.GetChild(0).GameObject;
        Assert.False(copiedChild.ActiveSelf);
        Assert.Equal(new Vector3(0, 1, 0), copiedChild.Transform.LocalPosition);

        var copiedHolder = copy.GetComponent<Holder>()!;
        Assert.False(copiedHolder.Enabled);
        // The inner reference now leads to the copy's own child, while the outer one is left as it
        // was.
        Assert.Same(copiedChild.Transform, copiedHolder.glow);
        Assert.Same(holder.outside, copiedHolder.outside);
        Assert.Equal([1, 2], copiedHolder.points);
        // The array has equal content but is a separate instance, so a change to one object's
        // points does not show up in the other.
        Assert.NotSame(holder.points, copiedHolder.points);

        Assert.Same(material, copiedChild.GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.Same(material, renderer.SharedMaterial); // the original did not get a copy of its own
    }

    [Fact]
    public void TheCopyAwakes_WithItsValuesAndInnerReferencesInPlace()
    {
        var original = Engine.CreateObject("Car");
        var model = Engine.CreateObject("Model", original.Transform);
        var probe = original.AddComponent<AwakeProbe>();
        // The original's Awake ran inside AddComponent, before these two lines, and so recorded
        // speed 0 and no model. The 3 and true expected below can therefore come just from the
        // copy's own Awake, run after its fields were filled in.
        probe.model = model;
        probe.speed = 3f;

        var copy = Engine.Instantiate(original, Engine.CreateObject("Slot").Transform);

        var copied = copy.GetComponent<AwakeProbe>()!;
        Assert.Equal((3f, true), (copied.SpeedAtAwake, copied.ModelWasOwnChildAtAwake));
        // The parent passed to Instantiate is the one the copy hangs under.
        Assert.Equal("Slot", copy.Transform.Parent!.GameObject.Name);
    }

    [Fact]
    public void AnObjectOfAnotherEngine_IsRefused()
    {
        // A second host brings its own engine, so the object is valid but belongs elsewhere.
        using var other = new HeadlessHost();
        var foreign = other.Engine.CreateObject("Foreign");
        Assert.Throws<ArgumentException>(() => Engine.Instantiate(foreign));
    }

    public sealed class AwakeProbe : Component
    {
        public GameObject? model;
        public float speed;
        public float SpeedAtAwake { get; private set; }
        public bool ModelWasOwnChildAtAwake { get; private set; }

        protected override void Awake()
        {
            SpeedAtAwake = speed;
            // Compares with this component's own Transform, so a copy whose model still pointed at
            // the original's child would record false.
            ModelWasOwnChildAtAwake = model is not null && model.Transform.Parent == Transform;
        }
    }

    /// <summary>
    /// Public fields serve as the state to copy: one reference into the tree, one out of it, and an
    /// array.
    /// </summary>
    public sealed class Holder : Component
    {
        public Transform? glow;
        public Transform? outside;
        public int[] points = [];
    }
}
