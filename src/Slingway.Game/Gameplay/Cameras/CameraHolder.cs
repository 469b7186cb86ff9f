using System.Collections;
using System.Globalization;
using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Diagnostics;
using Slingway.Engine.Rendering;
using Slingway.Engine.Routines;
using Slingway.Engine.Tweening;
using Slingway.Game.Core.Utilities;
using Slingway.Game.Gameplay.Slingshot;

namespace Slingway.Game.Gameplay.Cameras;

/// <summary>
/// The camera rig every camera move goes through. Its own transform carries the position; nested containers carry
/// rotation (<see cref="RotatorContainer"/>), zoom (<see cref="ScaleContainer"/>) and shake (<see cref="MainContainer"/>),
/// with the main camera inside. Each kind of move has at most one running animation; starting or setting one stops it.
/// </summary>
public sealed class CameraHolder : Component, ILevelElement
{
    public float fieldBoundX = 2.5f;
    /// <summary>Carries the shake offset.</summary>
    public Transform? MainContainer;
    /// <summary>Carries the zoom.</summary>
    public Transform? ScaleContainer;
    /// <summary>Carries the rotation.</summary>
    public Transform? RotatorContainer;
    public Camera? mainCam;
    /// <summary>Optional camera switched on for a few frames so the scene's first real frame has nothing left to prepare.</summary>
    public Camera? preRenderCam;
    public float quakePower;
    /// <summary>Seeds the shake's random offsets, so a recorded run shakes the same way again.</summary>
    public int shakeSeed = 17;

    private Tween positionTween, scaleTween, rotationTween, shakeTween;
    private TransformData cameraInit;
    private bool cameraInitSaved;
    private Random? shakeRandom;
    private SlingShotController? slingshot;

    private sealed class Settings
    {
        public bool UsePosAnimation = true;
    }

    /// <summary>When false, <see cref="AnimateLocalPos"/> moves nothing unless forced.</summary>
    public static bool UsePosAnimation
    {
        get => Registry.GetOrCreate(static () => new Settings()).UsePosAnimation;
        set => Registry.GetOrCreate(static () => new Settings()).UsePosAnimation = value;
    }

    /// <summary>
    /// The rig of the loaded scenes, found on demand (<see cref="SceneLookup"/>); the one enabled last, since each
    /// rig registers itself when enabled and steps back when disabled.
    /// </summary>
    public static CameraHolder? INSTANCE => SceneLookup.Find<CameraHolder>();

    public Camera? MainCamera => mainCam;
    public float FieldBoundX => fieldBoundX;
    public bool IsPlaying => positionTween.IsPlaying() || scaleTween.IsPlaying() || rotationTween.IsPlaying() || shakeTween.IsPlaying();
    public float Scale => Zoom.LocalScale.X;
    public Vector3 Forward => CameraTransform.Forward;
    public Vector3 Right => CameraTransform.Right;
    public Vector3 Up => CameraTransform.Up;

    private Transform Zoom => ScaleContainer ?? Transform;
    private Transform Rotator => RotatorContainer ?? Transform;
    private Transform CameraTransform => mainCam?.Transform ?? Transform;

    protected override void Awake()
    {
        mainCam ??= GameObject.GetComponentInChildren<Camera>();
        SaveCameraInit();
    }

    protected override void OnEnable() => Registry.Set(this);

    protected override void OnDisable() => SceneLookup.Forget(this);

    protected override void Start()
    {
        // The slingshot names the view at each chunk's start; the rig takes it at once.
        slingshot = SlingShotController.Instance;
        if (slingshot is null) return;
        slingshot.CameraPlaced += PlaceAtSlingshot;
        if (LevelChunk.CurrentChunk is not null) PlaceAtSlingshot(slingshot.StartCameraPosition, slingshot.StartCameraRotation);
    }

    private void PlaceAtSlingshot(Vector3 position, Quaternion rotation)
    {
        var parent = Transform.Parent;
        AnimateLocalPos(parent is null ? position : parent.InverseTransformPoint(position), 0f, Ease.InOutSine, force: true);
        AnimateRotation(parent is null ? rotation : Quaternion.Inverse(parent.Rotation) * rotation, 0f, Ease.InOutSine);
        if (mainCam is not null && cameraInitSaved) mainCam.Transform.LocalRotation = cameraInit.Rotation;
    }

    protected override void OnDestroy()
    {
        if (slingshot is not null) slingshot.CameraPlaced -= PlaceAtSlingshot;
        StopAll();
        SceneLookup.Forget(this);
    }

    // ---- immediate moves ------------------------------------------------------------------------------------

    public void SetPos(Vector3 position)
    {
        positionTween.Kill();
        Transform.Position = position;
    }

    public void SetLocalPos(Vector3 position)
    {
        positionTween.Kill();
        Transform.LocalPosition = position;
    }

    /// <summary>Moves the rig straight towards <paramref name="position"/> by at most <paramref name="speed"/>.</summary>
    public void MoveTowards(Vector3 position, float speed)
    {
        positionTween.Kill();
        var from = Transform.Position;
        var delta = position - from;
        float length = delta.Length();
        Transform.Position = length <= speed || length == 0f ? position : from + delta / length * speed;
    }

    public void SetScale(float scale) => SetScale(new Vector3(scale));

    public void SetScale(Vector3 scale)
    {
        scaleTween.Kill();
        Zoom.LocalScale = scale;
    }

    /// <summary>Eases the rotator towards <paramref name="euler"/> (degrees) by the factor <paramref name="speed"/> (0..1).</summary>
    public void SetRotation(Vector3 euler, float speed)
    {
        rotationTween.Kill();
        var target = VectorMath.Euler(euler);
        Rotator.LocalRotation = Quaternion.Slerp(Rotator.LocalRotation, target, Math.Clamp(speed, 0f, 1f));
    }

    public void SetRotation(Quaternion rotation)
    {
        rotationTween.Kill();
        Rotator.LocalRotation = rotation;
    }

    public Quaternion GetRotation() => Rotator.LocalRotation;

    /// <summary>Stops everything and puts every container back at rest.</summary>
    public void ResetTransform()
    {
        StopAll();
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalRotation = Quaternion.Identity;
        Zoom.LocalScale = Vector3.One;
        Rotator.LocalRotation = Quaternion.Identity;
        quakePower = 0f;
        if (MainContainer is not null) MainContainer.LocalPosition = Vector3.Zero;
    }

    // ---- animations -----------------------------------------------------------------------------------------

    public void AnimateLocalPos(Vector3 position, float duration, Ease ease = Ease.InOutSine, bool force = false,
        Action? onComplete = null, float delay = 0f)
    {
        if (!UsePosAnimation && !force) return;
        positionTween.Kill();
        if (Instant(duration, delay))
        {
            Transform.LocalPosition = position;
            onComplete?.Invoke();
            return;
        }
        positionTween = Transform.TweenLocalPosition(position, duration).SetEase(ease).SetDelay(Math.Max(0f, delay))
            .OnComplete(() => { positionTween = default; onComplete?.Invoke(); });
    }

    public void AnimateScale(float scale, float duration, Ease ease = Ease.InOutSine, float delay = 0f, Action? onCompleted = null) =>
        AnimateScale(new Vector3(scale), duration, ease, delay, onCompleted);

    public void AnimateScale(Vector3 scale, float duration, Ease ease = Ease.InOutSine, float delay = 0f, Action? onCompleted = null)
    {
        scaleTween.Kill();
        if (Instant(duration, delay))
        {
            Zoom.LocalScale = scale;
            onCompleted?.Invoke();
            return;
        }
        scaleTween = Zoom.TweenScale(scale, duration).SetEase(ease).SetDelay(Math.Max(0f, delay))
            .OnComplete(() => { scaleTween = default; onCompleted?.Invoke(); });
    }

    public void AnimateRotation(Quaternion rotation, float duration, Ease ease = Ease.InOutSine, float delay = 0f, Action? onCompleted = null)
    {
        rotationTween.Kill();
        if (Instant(duration, delay))
        {
            Rotator.LocalRotation = rotation;
            onCompleted?.Invoke();
            return;
        }
        rotationTween = Rotator.TweenLocalRotation(rotation, duration).SetEase(ease).SetDelay(Math.Max(0f, delay))
            .OnComplete(() => { rotationTween = default; onCompleted?.Invoke(); });
    }

    public void AnimateLocalRotation(Vector3 euler, float duration, RotateMode rotateMode = RotateMode.Fast, Ease ease = Ease.InOutSine,
        float delay = 0f, Action? onCompleted = null)
    {
        rotationTween.Kill();
        if (Instant(duration, delay) && rotateMode == RotateMode.Fast)
        {
            Rotator.LocalRotation = VectorMath.Euler(euler);
            onCompleted?.Invoke();
            return;
        }
        rotationTween = Rotator.TweenLocalRotation(euler, Math.Max(duration, 0f), rotateMode).SetEase(ease).SetDelay(Math.Max(0f, delay))
            .OnComplete(() => { rotationTween = default; onCompleted?.Invoke(); });
    }

    /// <summary>Rotation, position and zoom to those of <paramref name="target"/>, all in-out sine.</summary>
    public void AnimateTo(Transform target, float duration, Action? onCompleted = null)
    {
        AnimateRotation(target.Rotation, duration);
        var parent = Transform.Parent;
        AnimateLocalPos(parent is null ? target.Position : parent.InverseTransformPoint(target.Position), duration, force: true);
        AnimateScale(target.LossyScale, duration, onCompleted: onCompleted);
    }

    /// <summary>Shakes the camera: the power rises to <paramref name="power"/> over half the time and falls back.</summary>
    public void AnimateQuake(float power, float duration)
    {
        shakeTween.Kill();
        if (MainContainer is null) return;
        if (!(duration > 0f))
        {
            MainContainer.LocalPosition = Vector3.Zero;
            return;
        }
        shakeRandom ??= new Random(shakeSeed);
        var container = MainContainer;
        shakeTween = Engine.Tweens.To(() => quakePower, v => quakePower = v, power, duration * 0.5f)
            .SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo)
            .OnUpdate(() =>
            {
                float q = quakePower;
                container.LocalPosition = new Vector3(shakeRandom.NextSingle() * q, shakeRandom.NextSingle() * q, shakeRandom.NextSingle() * q);
            })
            .OnComplete(() => { shakeTween = default; quakePower = 0f; container.LocalPosition = Vector3.Zero; });
    }

    // ---- text forms for animation events: numbers separated by commas, written with a '.' decimal point ---------

    public void AnimateLocalPos(string args)
    {
        if (TryParseArgs(args, 4, nameof(AnimateLocalPos), out var v)) AnimateLocalPos(new Vector3(v[0], v[1], v[2]), v[3], Ease.InOutSine);
    }

    public void AnimateLocalPosInSine(string args)
    {
        if (TryParseArgs(args, 4, nameof(AnimateLocalPosInSine), out var v)) AnimateLocalPos(new Vector3(v[0], v[1], v[2]), v[3], Ease.InOutSine);
    }

    public void AnimateScale(string args)
    {
        if (TryParseArgs(args, 4, nameof(AnimateScale), out var v)) AnimateScale(new Vector3(v[0], v[1], v[2]), v[3], Ease.InOutSine);
    }

    public void AnimateRotation(string args)
    {
        if (TryParseArgs(args, 4, nameof(AnimateRotation), out var v))
            AnimateLocalRotation(new Vector3(v[0], v[1], v[2]), v[3], RotateMode.Fast, Ease.InOutSine);
    }

    public void AnimateRotationBeyond360(string args)
    {
        if (TryParseArgs(args, 4, nameof(AnimateRotationBeyond360), out var v))
            AnimateLocalRotation(new Vector3(v[0], v[1], v[2]), v[3], RotateMode.FastBeyond360, Ease.InOutSine);
    }

    public void AnimateQuake(string args)
    {
        if (TryParseArgs(args, 2, nameof(AnimateQuake), out var v)) AnimateQuake(v[0], v[1]);
    }

    /// <summary>
    /// Reads exactly <paramref name="count"/> numbers. Always the invariant format: animation data is authored once
    /// and must not read differently on a device whose decimal separator is the comma that separates the numbers.
    /// </summary>
    public static bool TryParseArgs(string? args, int count, string what, out float[] values)
    {
        values = [];
        var parts = (args ?? "").Split(',');
        if (parts.Length != count) return false;
        var parsed = new float[count];
        for (int i = 0; i < count; i++)
        {
            if (!float.TryParse(parts[i].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out parsed[i]) || !float.IsFinite(parsed[i]))
            {
                EngineLog.Warning($"CameraHolder.{what}: '{args}' is not {count} numbers; ignored");
                return false;
            }
        }
        values = parsed;
        return true;
    }

    // ---- warm-up --------------------------------------------------------------------------------------------

    /// <summary>Runs the warm-up camera for five frames (when there is one), then calls <paramref name="onCompleted"/>.</summary>
    public void PreRenderScene(Action? onCompleted)
    {
        if (preRenderCam is null)
        {
            onCompleted?.Invoke();
            return;
        }
        StartRoutine(PreRender(onCompleted));
    }

    private IEnumerator PreRender(Action? onCompleted)
    {
        preRenderCam!.Enabled = true;
        yield return new WaitForFrames(5);
        preRenderCam.Enabled = false;
        onCompleted?.Invoke();
    }

    // ---- element lifecycle ----------------------------------------------------------------------------------

    public void InitElement(LevelBase level) => SaveCameraInit();

    public void ResetElement()
    {
        if (!cameraInitSaved || mainCam is null) return;
        mainCam.Transform.LocalPosition = cameraInit.Position;
        mainCam.Transform.LocalRotation = cameraInit.Rotation;
        mainCam.Transform.LocalScale = cameraInit.Scale;
    }

    public void StartElement() { }
    public void StopElement() { }
    public void UpdateTime(float time) { }

    /// <summary>The main camera's local rotation as it was authored.</summary>
    public Quaternion InitialCameraRotation => cameraInitSaved ? cameraInit.Rotation : Quaternion.Identity;

    private void SaveCameraInit()
    {
        if (cameraInitSaved || mainCam is null) return;
        cameraInit = new TransformData(mainCam.Transform.LocalPosition, mainCam.Transform.LocalRotation, mainCam.Transform.LocalScale);
        cameraInitSaved = true;
    }

    private void StopAll()
    {
        positionTween.Kill();
        scaleTween.Kill();
        rotationTween.Kill();
        shakeTween.Kill();
        positionTween = scaleTween = rotationTween = shakeTween = default;
    }

    private static bool Instant(float duration, float delay) => !(duration > 0f) && !(delay > 0f);
}
