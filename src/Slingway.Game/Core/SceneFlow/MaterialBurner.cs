using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Rendering;
using Slingway.Engine.Scenes;

namespace Slingway.Game.Core.SceneFlow;

/// <summary>
/// Draws every material of a newly loaded scene once before play, so the first frames of the scene do not stall on
/// materials the renderer meets for the first time. On each scene load it covers the screen with the loading page
/// (again, when the loader is about to uncover it), shows one material per drawn frame on a small quad in front of
/// the main camera, and uncovers the screen after the last one was drawn. A frame counts once the host reports it
/// drawn; the headless host reports every frame it steps. The object is persistent and inactive while idle.
/// </summary>
public sealed class MaterialBurner : Component
{
    public const string ObjectName = "MaterialBurner";

    /// <summary>Where the quad sits in front of the camera.</summary>
    public static readonly Vector3 QuadOffset = new(0f, 0f, 10f);

    public MeshRenderer? renderer;
    public GameObject? renderQuad;
    public Camera? camera;

    private readonly List<Material> materials = [];
    private readonly List<Renderer> found = [];
    private readonly List<GameObject> roots = [];
    private readonly HashSet<Material> seen = new(ReferenceEqualityComparer.Instance);
    private int index;
    private long shownAtFrame = -1;
    private ILoadingPage? waitingPage;

    /// <summary>The materials of the scene being warmed up, in the order they are shown.</summary>
    public IReadOnlyList<Material> Materials => materials;

    /// <summary>Makes the persistent, idle warm-up object with its quad; it listens for scene loads from now on.</summary>
    public static MaterialBurner Create(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var host = engine.CreateObject(ObjectName);
        host.DontDestroyOnLoad();
        var burner = host.AddComponent<MaterialBurner>();
        burner.EnsureQuad();
        host.SetActive(false);
        return burner;
    }

    protected override void Awake() => Engine.Scenes.SceneLoaded += OnSceneLoaded;

    protected override void OnDestroy()
    {
        Engine.Scenes.SceneLoaded -= OnSceneLoaded;
        StopWaitingForHide();
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        GameObject.SetActive(true);
        CollectMaterials(scene);
        index = 0;
        shownAtFrame = -1;

        camera = Engine.Rendering.MainCamera;
        if (camera is null)
            return; // the next frame finds nothing to show and finishes

        var quad = EnsureQuad();
        quad.Transform.SetParent(camera.Transform, worldPositionStays: false);
        quad.Transform.LocalPosition = QuadOffset;
        quad.Transform.LocalRotation = Quaternion.Identity;

        var page = ILoadingPage.Current;
        if (page.IsShowing)
        {
            // The loader uncovers the screen right after this; cover it again as soon as it starts to.
            StopWaitingForHide();
            waitingPage = page;
            page.HideStarted += CoverAgain;
        }
        else
        {
            page.Show();
        }
    }

    protected override void Update()
    {
        if (camera is null || renderer is null)
        {
            Finish();
            return;
        }
        // Each material stays on the quad until a frame with it was drawn.
        if (shownAtFrame >= 0 && Engine.Rendering.FramesDrawn <= shownAtFrame)
            return;
        if (index >= materials.Count)
        {
            Finish();
            return;
        }
        renderer.SharedMaterial = materials[index++];
        shownAtFrame = Engine.Rendering.FramesDrawn;
        ILoadingPage.Current.SetProgress(SceneFlow.SceneLoadedProgress + (1f - SceneFlow.SceneLoadedProgress) * index / (materials.Count + 1f));
    }

    // The quad sits under the scene's camera while it works; a scene replaced mid-way takes it along.
    private GameObject EnsureQuad()
    {
        if (renderQuad is { IsDestroyed: false } && renderer is { } existing && !existing.GameObject.IsDestroyed)
            return renderQuad;
        var quad = Engine.CreateObject("RenderQuad", Transform);
        quad.AddComponent<MeshFilter>().Mesh = PrimitiveMeshes.Quad();
        renderer = quad.AddComponent<MeshRenderer>();
        renderQuad = quad;
        return quad;
    }

    private void CoverAgain()
    {
        var page = waitingPage;
        StopWaitingForHide();
        page?.Show();
    }

    private void StopWaitingForHide()
    {
        if (waitingPage is not null)
            waitingPage.HideStarted -= CoverAgain;
        waitingPage = null;
    }

    private void Finish()
    {
        materials.Clear();
        camera = null;
        StopWaitingForHide();
        if (renderer is not null)
            renderer.SharedMaterial = null;
        if (renderQuad is { IsDestroyed: false } quad)
            quad.Transform.SetParent(Transform, worldPositionStays: false);
        GameObject.SetActive(false);
        var page = ILoadingPage.Current;
        page.SetProgress(1f);
        page.Hide();
    }

    private void CollectMaterials(Scene scene)
    {
        materials.Clear();
        seen.Clear();
        roots.Clear();
        scene.GetRootObjects(roots);
        foreach (var root in roots)
        {
            found.Clear();
            root.GetComponentsInChildren(found, includeInactive: true);
            foreach (var r in found)
            {
                if (r.SharedMaterial is { } m && seen.Add(m))
                    materials.Add(m);
            }
        }
        found.Clear();
        roots.Clear();
        seen.Clear();
    }
}
