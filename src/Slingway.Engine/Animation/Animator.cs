/*
 * Animates an object's properties from curves, driven by a small state machine. EnsureBound first
 * turns the controller's names into array indices and component references; Restart then resets
 * the parameters and enters a start state. After that Advance moves the clock and calls Pose,
 * RaiseEvents and TryTransition, which work from current, time, eventsFrom and previousNormalized,
 * fields that Enter sets anew on entry to a state. Event handlers run in the middle of a frame and
 * may call Play, so Enter raises serial and the frame in progress stops when it sees that the
 * number has changed.
 */
using System.Numerics;
using Slingway.Engine.Diagnostics;
using Slingway.Engine.Tweening;

namespace Slingway.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: one state at a time, its property tracks sampled
/// every frame, its events raised as time passes them, and transitions taken when their parameters and exit
/// times say so. Enabling the animator starts its default state with parameters at their defaults.
/// In content: <c>{"type":"Animator","controllerPath":"Animators/Trampoline"}</c> or an inline "controller".
/// </summary>
/// <remarks>Advanced by the <see cref="AnimatorSystem"/>; a running animator allocates nothing per frame.</remarks>
public sealed class Animator : Component
{
    private enum Kind { LocalPosition, LocalScale, LocalEuler, Color, Alpha, Active, AnchoredPosition, SizeDelta, FillAmount }

    /// <summary>
    /// One curve writing one number. Transform is filled for every kind, while of the nullable
    /// targets just the one that suits Kind is set, which is why Pose can use them without null
    /// checks.
    /// </summary>
    private struct Binding
    {
        public Kind Kind;
        /// <summary>
        /// Position of the axis letter in "xyz", "rgba" or "xy", so "color.b" gives 2. It stays 0
        /// for kinds without an axis.
        /// </summary>
        public int Axis;
        public Transform Transform;
        public IColorTarget? ColorTarget;
        public IAlphaTarget? AlphaTarget;
        public UI.RectTransform? Rect;
        public UI.Image? Image;
        public AnimationCurve Curve;
    }

    private struct Condition
    {
        /// <summary>
        /// Index into parameterValues, or -1 for an unknown name, which makes the condition fail in
        /// every mode.
        /// </summary>
        public int Parameter;
        public AnimatorConditionMode Mode;
        public float Threshold;
    }

    private sealed class TransitionRuntime
    {
        public int To;
        public bool HasExitTime;
        /// <summary>
        /// In multiples of the state's length: 1 is one full pass, and 2.5 lies halfway through the
        /// third loop.
        /// </summary>
        public float ExitTime;
        /// <summary>
        /// Consulted for any-state transitions alone; a transition listed on a state may lead back
        /// to that state regardless.
        /// </summary>
        public bool ToSelf;
        public Condition[] Conditions = [];
    }

    private sealed class StateRuntime
    {
        public AnimatorState State = null!;
        /// <summary>
        /// Taken from the state when binding. It is the divisor that turns seconds into normalized
        /// time.
        /// </summary>
        public float Length;
        public Binding[] Bindings = [];
        public AnimatorStateEvent[] Events = [];
        public TransitionRuntime[] Transitions = [];
        /// <summary>
        /// This and TimeParameter are indices into parameterValues; -1 means the state has none.
        /// </summary>
        public int SpeedParameter = -1;
        public int TimeParameter = -1;
    }

    private AnimatorController? controller;
    private bool bound;
    private StateRuntime[] states = [];
    private TransitionRuntime[] anyState = [];
    private readonly Dictionary<string, int> parameterIndex = [];
    private readonly Dictionary<string, int> stateIndex = [];
    private AnimatorParameterType[] parameterTypes = [];
    /// <summary>
    /// Parameters of every type are held as floats: bools and triggers as 0 or 1, integers
    /// converted, so they are exact up to 16,777,216. Slots match controller.Parameters by index.
    /// </summary>
    private float[] parameterValues = [];
    private readonly HashSet<string> warned = [];
    /// <summary>
    /// Keyed by a tuple, so a repeated bad call needs no string built to look it up. Like warned,
    /// it is not cleared when the controller changes.
    /// </summary>
    private readonly HashSet<(string Kind, string Name)> warnedCalls = [];
    private readonly List<IAnimatorEventReceiver> receivers = [];

    /// <summary>
    /// Index into states; -1 before a state is entered and while StateExited handlers run.
    /// </summary>
    private int current = -1;
    /// <summary>
    /// Seconds since the state's start. It is not wrapped in a looping state, so the whole part of
    /// time / length counts finished loops.
    /// </summary>
    private float time;
    /// <summary>
    /// Events up to and including this time count as done. It moves forward while a state plays, so
    /// running backwards does not raise events again.
    /// </summary>
    private float eventsFrom;
    private float previousNormalized;
    /// <summary>
    /// Counts state entries. Comparing it with an earlier copy shows that a handler entered a
    /// state, even if it is the same state again, which comparing current would miss.
    /// </summary>
    private int serial;

    internal int SystemIndex = -1;

    /// <summary>The controller to play; setting it while enabled restarts at its default state.</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            // Forces the next EnsureBound to rebuild the index tables. On a disabled animator that
            // waits until it is enabled or a method that needs the tables is called. Assigning
            // null makes that rebuild load from ControllerPath, if one is set.
            bound = false;
            if (IsActiveAndEnabled)
                Restart();
        }
    }

    /// <summary>Resource path of the controller, loaded when the animator is first enabled without one.</summary>
    public string? ControllerPath { get; set; }

    /// <summary>Speed of all states.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Play on real time, ignoring the time scale (for interface animations).</summary>
    public bool UpdateUnscaled { get; set; }

    public event Action<string>? StateEntered;
    /// <summary>
    /// Raised with current at -1, so CurrentStateName is null inside the handler; the name passed
    /// in is the state being left.
    /// </summary>
    public event Action<string>? StateExited;
    public event Action<AnimatorEvent>? EventRaised;

    public string? CurrentStateName => current >= 0 ? states[current].State.Name : null;

    public AnimatorStateInfo GetCurrentStateInfo()
    {
        if (current < 0)
            return new AnimatorStateInfo("", 0f, 0f, false);
        var s = states[current];
        // The normalized time is not wrapped: 2.25 in a looping state means a quarter of the way
        // through the third loop.
        return new AnimatorStateInfo(s.State.Name, time / s.Length, s.Length, s.State.Loop);
    }

    public bool IsInState(string name) => CurrentStateName == name;

    public bool HasState(string name)
    {
        // Binding here lets the question be asked before the animator is enabled; it may load the
        // controller.
        EnsureBound();
        return stateIndex.ContainsKey(name);
    }

    /// <summary>Enters <paramref name="state"/> now (again, if it is the current one) at a normalized time.</summary>
    public void Play(string state, float normalizedTime = 0f)
    {
        EnsureBound();
        if (!stateIndex.TryGetValue(state, out int index))
        {
            if (FirstCallWarning("state", state))
                EngineLog.Warning($"Animator on '{Name}': no state '{state}'.");
            return;
        }
        // A NaN or infinite start would pass through the clamp in Enter and spoil the clock, so it
        // is replaced by the start of the state.
        Enter(index, float.IsFinite(normalizedTime) ? normalizedTime : 0f);
    }

    public void SetFloat(string name, float value) => Set(name, value, AnimatorParameterType.Float);

    public void SetInteger(string name, int value) => Set(name, value, AnimatorParameterType.Int);

    public void SetBool(string name, bool value) => Set(name, value ? 1f : 0f, AnimatorParameterType.Bool);

    /// <summary>
    /// The trigger stays set until a transition that tests it is taken, it is reset by a call, or
    /// the animator restarts.
    /// </summary>
    public void SetTrigger(string name) => Set(name, 1f, AnimatorParameterType.Trigger);

    public void ResetTrigger(string name) => Set(name, 0f, AnimatorParameterType.Trigger);

    public float GetFloat(string name) => Get(name);

    /// <summary>
    /// Truncates toward zero and does not check the parameter's type, so a float parameter at 2.7
    /// reads as 2.
    /// </summary>
    public int GetInteger(string name) => (int)Get(name);

    public bool GetBool(string name) => Get(name) != 0f;

    protected override void OnEnable()
    {
        AnimatorSystem.Of(Engine).Register(this);
        // Puts parameters back to their defaults, so values set while the animator was disabled
        // are lost here.
        Restart();
    }

    protected override void OnDisable() => Engine.GetSystem<AnimatorSystem>()?.Unregister(this);

    protected override void OnDestroy() => Engine.GetSystem<AnimatorSystem>()?.Unregister(this);

    /// <summary>One frame: advance time, pose, events, then at most one transition.</summary>
    internal void Advance(float deltaTime)
    {
        // Written as a negated comparison so that NaN is turned away along with negative steps. A
        // step of zero goes on: the pose is written and transitions are still tested.
        if (current < 0 || !(deltaTime >= 0f))
            return;
        var s = states[current];
        int startSerial = serial;

        // The parameter replaces the clock: 0.5 on a state of 2 seconds shows the pose at 1
        // second, whatever deltaTime is. Events are not raised in this mode, but transitions are
        // tested as usual.
        if (s.TimeParameter >= 0)
        {
            time = Math.Max(parameterValues[s.TimeParameter], 0f) * s.Length;
            Pose(s);
        }
        else
        {
            // The factors multiply: an animator speed of 2, a state speed of 0.5 and a parameter
            // of 3 play at 3 times normal. A negative product runs backwards and stops at 0.
            float speed = Speed * s.State.Speed * (s.SpeedParameter >= 0 ? parameterValues[s.SpeedParameter] : 1f);
            // With a NaN or infinite speed the clock holds still for the frame, since a NaN time
            // would persist through later additions.
            if (float.IsFinite(speed))
                time = Math.Max(0f, time + deltaTime * speed);
            // Posing comes before events so that handlers see the object as it stands at this
            // frame's time.
            Pose(s);
            if (time > eventsFrom)
            {
                float from = eventsFrom;
                // Stored before the handlers run: a handler that calls Play makes Enter set
                // eventsFrom for the new state, and a later write here would overwrite that.
                eventsFrom = time;
                RaiseEvents(s, from, time, startSerial);
                // A handler has entered a state, so s and the times read from it no longer
                // describe what is playing.
                if (serial != startSerial)
                    return;
            }
        }

        float normalized = time / s.Length;
        float previous = previousNormalized;
        // Updated before transitions are tried, because Enter writes its own value for the state
        // it starts.
        previousNormalized = normalized;
        // Any-state transitions take precedence; the state's own list is tried when none of them
        // was taken.
        if (!TryTransition(anyState, s, previous, normalized, any: true))
            TryTransition(s.Transitions, s, previous, normalized, any: false);
    }

    /// <summary>
    /// Takes the first transition in declared order that passes its exit time and conditions, so
    /// order in the controller is priority.
    /// </summary>
    private bool TryTransition(TransitionRuntime[] list, StateRuntime s, float previous, float normalized, bool any)
    {
        foreach (var t in list)
        {
            // Without this an any-state transition whose bool stays true would restart its target
            // on every frame.
            if (any && t.To == current && !t.ToSelf)
                continue;
            if (t.HasExitTime && !ExitReached(previous, normalized, t.ExitTime, s.State.Loop))
                continue;
            if (!ConditionsHold(t.Conditions))
                continue;
            // A taken transition uses up the triggers it tests; those of rejected transitions stay
            // set. Clearing comes before Enter so that a trigger set again by a state handler
            // survives.
            foreach (var c in t.Conditions)
                if (c.Parameter >= 0 && parameterTypes[c.Parameter] == AnimatorParameterType.Trigger)
                    parameterValues[c.Parameter] = 0f;
            Enter(t.To, 0f);
            return true;
        }
        return false;
    }

    /// <summary>
    /// Tells whether the exit point has been reached, given the normalized times of the last frame
    /// and this one.
    /// </summary>
    private static bool ExitReached(float previous, float normalized, float exit, bool loop)
    {
        if (normalized < exit)
            return false;
        // A state that does not loop keeps answering true once past the exit, so conditions may
        // come true later. A looping state answers true when it crosses the point: with exit 0.5,
        // going from 1.4 to 1.6 compares floor(1.1) = 1 with floor(0.9) = 0 and passes, while 1.6
        // to 1.8 gives 1 and 1 and has to wait for the next loop.
        if (!loop || previous < exit)
            return true;
        // In a looping state the exit point comes round once per loop.
        return MathF.Floor(normalized - exit) > MathF.Floor(previous - exit);
    }

    /// <summary>
    /// All conditions must hold. An empty list passes, which is why EnsureBound gives transitions
    /// without conditions an exit time.
    /// </summary>
    private bool ConditionsHold(Condition[] conditions)
    {
        foreach (var c in conditions)
        {
            if (c.Parameter < 0)
                return false;
            float v = parameterValues[c.Parameter];
            bool ok = c.Mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > c.Threshold,
                AnimatorConditionMode.Less => v < c.Threshold,
                AnimatorConditionMode.Equals => v == c.Threshold,
                AnimatorConditionMode.NotEqual => v != c.Threshold,
                _ => false,
            };
            if (!ok)
                return false;
        }
        return true;
    }

    private void Restart()
    {
        EnsureBound();
        // The old index may not fit a newly bound states array. With -1, Enter also raises no
        // StateExited on a restart, and a controller without states leaves Advance idle.
        current = -1;
        for (int i = 0; i < parameterValues.Length; i++)
            parameterValues[i] = DefaultValue(controller!.Parameters[i]);
        if (states.Length == 0)
            return;
        int start = 0;
        if (!string.IsNullOrEmpty(controller!.DefaultState) && !stateIndex.TryGetValue(controller.DefaultState, out start))
        {
            WarnOnce("default", $"Animator on '{Name}': default state '{controller.DefaultState}' not found; starting at '{states[0].State.Name}'.");
            start = 0;
        }
        Enter(start, 0f);
    }

    /// <summary>
    /// The single way into a state, used by Play, Restart and transitions. It poses at once, but
    /// events at the start time wait for the next Advance.
    /// </summary>
    private void Enter(int index, float normalizedTime)
    {
        // Raised before any handler runs, so an event loop further up the call stack knows to
        // stop.
        serial++;
        if (current >= 0)
        {
            var old = states[current].State.Name;
            // Cleared before notifying, so a handler that calls Play does not cause the same exit
            // to be raised again.
            current = -1;
            Notify(StateExited, old);
        }
        var s = states[index];
        current = index;
        time = Math.Max(normalizedTime, 0f) * s.Length;
        // Starts just before the entry time because RaiseEvents leaves out its lower bound.
        // Entering at 0 gives -0.000001, so an event at time 0 is raised by the next Advance.
        eventsFrom = time - 1e-6f;
        previousNormalized = time / s.Length;
        Pose(s);
        Notify(StateEntered, s.State.Name);
    }

    private void Pose(StateRuntime s)
    {
        // A looping state wraps its time, so 2.5 seconds in a state of length 2 samples at 0.5;
        // another state holds its last pose.
        float t = s.State.Loop ? Repeat(time, s.Length) : Math.Min(time, s.Length);
        var bindings = s.Bindings;
        // Bindings run in track order. Vector and color kinds read the present value and replace
        // one component, so separate x and y tracks combine, components without a track keep their
        // value, and the later of two tracks on one component wins.
        for (int i = 0; i < bindings.Length; i++)
        {
            ref readonly var b = ref bindings[i];
            float v = b.Curve.Evaluate(t);
            switch (b.Kind)
            {
                case Kind.LocalPosition:
                    b.Transform.LocalPosition = WithAxis(b.Transform.LocalPosition, b.Axis, v);
                    break;
                case Kind.LocalScale:
                    b.Transform.LocalScale = WithAxis(b.Transform.LocalScale, b.Axis, v);
                    break;
                case Kind.LocalEuler:
                    b.Transform.LocalRotation = VectorMath.Euler(WithAxis(b.Transform.LocalEulerAngles, b.Axis, v));
                    break;
                case Kind.Color:
                {
                    var c = b.ColorTarget!.Color;
                    b.ColorTarget.Color = b.Axis switch
                    {
                        0 => c with { R = v },
                        1 => c with { G = v },
                        2 => c with { B = v },
                        _ => c with { A = v },
                    };
                    break;
                }
                case Kind.Alpha:
                    b.AlphaTarget!.Alpha = v;
                    break;
                case Kind.AnchoredPosition:
                {
                    var p = b.Rect!.AnchoredPosition;
                    b.Rect.AnchoredPosition = b.Axis == 0 ? p with { X = v } : p with { Y = v };
                    break;
                }
                case Kind.SizeDelta:
                {
                    var d = b.Rect!.SizeDelta;
                    b.Rect.SizeDelta = b.Axis == 0 ? d with { X = v } : d with { Y = v };
                    break;
                }
                case Kind.FillAmount:
                    b.Image!.FillAmount = v;
                    break;
                case Kind.Active:
                    bool active = v > 0.5f;
                    // A curve value above 0.5 means active. Comparing first limits SetActive to
                    // real changes instead of a call per frame.
                    if (b.Transform.GameObject.ActiveSelf != active)
                        b.Transform.GameObject.SetActive(active);
                    break;
            }
        }
    }

    /// <summary>
    /// Raises the events in the span after from, up to and including to. Leaving out the lower end
    /// keeps an event that falls exactly on a frame's time from being raised again by the next
    /// frame.
    /// </summary>
    private void RaiseEvents(StateRuntime s, float from, float to, int startSerial)
    {
        var events = s.Events;
        if (events.Length == 0)
            return;
        if (!s.State.Loop)
        {
            foreach (var e in events)
            {
                if (e.Time > from && e.Time <= to && e.Time <= s.Length)
                {
                    Raise(s, e);
                    // The handler entered a state; the remaining events of the old one are
                    // dropped.
                    if (serial != startSerial)
                        return;
                }
            }
            return;
        }

        float length = s.Length;
        // Clamped because from lies slightly below 0 after entering at the start, and its floor
        // would give loop -1.
        int firstLoop = (int)MathF.Floor(Math.Max(from, 0f) / length);
        int lastLoop = (int)MathF.Floor(to / length);
        // A frame spanning many loops raises each event once, not once per skipped loop.
        if (lastLoop - firstLoop > 1)
            firstLoop = lastLoop - 1;
        // Places each event on the unwrapped clock. With length 2, a frame from 1.9 to 2.6 scans
        // loops 0 and 1; an event at 0.5 falls at 0.5, which is too early, and at 2.5, which is
        // raised.
        for (int k = firstLoop; k <= lastLoop; k++)
        {
            foreach (var e in events)
            {
                // In a looping state an event at or past the end is left out, since that moment
                // belongs to the next loop. A state that does not loop does raise an event exactly
                // at its length.
                if (e.Time >= length && e.Time > 0f)
                    continue;
                float at = k * length + e.Time;
                if (at > from && at <= to)
                {
                    Raise(s, e);
                    if (serial != startSerial)
                        return;
                }
            }
        }
    }

    /// <summary>
    /// Tells EventRaised subscribers first, then the receivers on this object. Receivers are called
    /// one by one under their own try, so an exception in one does not stop the rest, and all of
    /// them get the event even if one calls Play.
    /// </summary>
    private void Raise(StateRuntime s, AnimatorStateEvent e)
    {
        var evt = new AnimatorEvent(s.State.Name, e.Name, e.Argument);
        try
        {
            EventRaised?.Invoke(evt);
        }
        catch (Exception ex)
        {
            EngineLog.Exception($"Animator event '{e.Name}' on '{Name}'", ex);
        }
        // Gathered afresh for each event, so components added or removed since the last one are
        // accounted for, while the list itself is reused.
        receivers.Clear();
        GameObject.GetComponents(receivers);
        foreach (var r in receivers)
        {
            try
            {
                r.OnAnimatorEvent(evt);
            }
            catch (Exception ex)
            {
                EngineLog.Exception($"Animator event '{e.Name}' on '{Name}'", ex);
            }
        }
        receivers.Clear();
    }

    /// <summary>
    /// Exceptions are logged and go no further, because Enter calls this halfway through: one
    /// escaping from a StateExited handler would leave current at -1 and the animator stopped.
    /// </summary>
    private void Notify(Action<string>? handler, string state)
    {
        if (handler is null)
            return;
        try
        {
            handler(state);
        }
        catch (Exception ex)
        {
            EngineLog.Exception($"Animator state notification on '{Name}'", ex);
        }
    }

    private void Set(string name, float value, AnimatorParameterType type)
    {
        EnsureBound();
        if (!parameterIndex.TryGetValue(name, out int i))
        {
            if (FirstCallWarning("param", name))
                EngineLog.Warning($"Animator on '{Name}': no parameter '{name}'.");
            return;
        }
        // Bool and trigger parameters accept each other's setters. Other mismatches, such as
        // SetInteger on a float parameter, leave the value as it was.
        if (parameterTypes[i] != type && !(IsBoolLike(parameterTypes[i]) && IsBoolLike(type)))
        {
            if (FirstCallWarning("type", name))
                EngineLog.Warning($"Animator on '{Name}': parameter '{name}' is a {parameterTypes[i]}, not a {type}.");
            return;
        }
        parameterValues[i] = value;
    }

    private float Get(string name)
    {
        EnsureBound();
        if (parameterIndex.TryGetValue(name, out int i))
            return parameterValues[i];
        if (FirstCallWarning("param", name))
            EngineLog.Warning($"Animator on '{Name}': no parameter '{name}'.");
        return 0f;
    }

    private static bool IsBoolLike(AnimatorParameterType t) => t is AnimatorParameterType.Bool or AnimatorParameterType.Trigger;

    /// <summary>
    /// Bools and triggers become exactly 0 or 1. MathF.Round sends halves to the even neighbour, so
    /// an integer default of 2.5 becomes 2.
    /// </summary>
    private static float DefaultValue(AnimatorParameter p) =>
        p.Type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger ? (p.Default != 0f ? 1f : 0f) :
        p.Type == AnimatorParameterType.Int ? MathF.Round(p.Default) : p.Default;

    // Calls with a wrong name may come every frame: after the first warning they must not even build its text.
    private bool FirstCallWarning(string kind, string name) => warnedCalls.Add((kind, name));

    /// <summary>
    /// The caller has already built the message, which is acceptable for binding and restarting but
    /// not for calls made per frame; those use FirstCallWarning.
    /// </summary>
    private void WarnOnce(string key, string message)
    {
        if (warned.Add(key))
            EngineLog.Warning(message);
    }

    // Resolves names to indices and tracks to targets once, so frames only index arrays.
    private void EnsureBound()
    {
        if (bound)
            return;
        // Set before the work, so a controller that fails to load is not requested again on every
        // call.
        bound = true;
        if (controller is null && !string.IsNullOrEmpty(ControllerPath))
        {
            controller = Engine.Resources.Load<AnimatorController>(ControllerPath);
            if (controller is null)
                EngineLog.Warning($"Animator on '{Name}': no animator controller at '{ControllerPath}'.");
        }
        // An empty controller stands in for a missing one, so the code below needs no null checks;
        // having no states, it leaves the animator idle.
        var c = controller ?? new AnimatorController();
        controller = c;

        parameterIndex.Clear();
        var types = new AnimatorParameterType[c.Parameters.Count];
        for (int i = 0; i < c.Parameters.Count; i++)
        {
            var p = c.Parameters[i];
            // A duplicate loses its name but still takes a slot, which keeps indices in step with
            // controller.Parameters, as Restart relies on.
            if (!parameterIndex.TryAdd(p.Name, i))
                WarnOnce("dup:" + p.Name, $"Animator on '{Name}': parameter '{p.Name}' is declared twice; the first counts.");
            types[i] = p.Type;
        }
        // Must be assigned before the states are built, because FloatParameter reads it.
        parameterTypes = types;
        // Holds zeros until Restart writes the defaults.
        parameterValues = new float[types.Length];

        stateIndex.Clear();
        for (int i = 0; i < c.States.Count; i++)
            if (!stateIndex.TryAdd(c.States[i].Name, i))
                WarnOnce("dupstate:" + c.States[i].Name, $"Animator on '{Name}': state '{c.States[i].Name}' is declared twice; the first counts.");

        states = new StateRuntime[c.States.Count];
        for (int i = 0; i < states.Length; i++)
        {
            var s = c.States[i];
            states[i] = new StateRuntime
            {
                State = s,
                Length = s.Length,
                Bindings = BindTracks(s),
                Events = [.. s.Events.OrderBy(e => e.Time)],
                SpeedParameter = FloatParameter(s.SpeedParameter, s.Name),
                TimeParameter = FloatParameter(s.TimeParameter, s.Name),
            };
        }

        var any = new List<TransitionRuntime>();
        var perState = new List<TransitionRuntime>[states.Length];
        for (int i = 0; i < perState.Length; i++)
            perState[i] = [];
        foreach (var t in c.Transitions)
        {
            if (!stateIndex.TryGetValue(t.To, out int to))
            {
                WarnOnce("to:" + t.To, $"Animator on '{Name}': transition to unknown state '{t.To}' ignored.");
                continue;
            }
            // With neither conditions nor an exit time a transition would fire on the first frame,
            // so it is given an exit time of 1 and leaves after one full pass.
            var rt = new TransitionRuntime
            {
                To = to,
                HasExitTime = t.HasExitTime || t.Conditions.Count == 0,
                ExitTime = t.HasExitTime ? t.ExitTime : 1f,
                ToSelf = t.CanTransitionToSelf,
                Conditions = [.. t.Conditions.Select(BindCondition)],
            };
            // Adding in declared order preserves the priority that TryTransition follows.
            if (t.IsFromAnyState)
                any.Add(rt);
            else if (stateIndex.TryGetValue(t.From, out int from))
                perState[from].Add(rt);
            else
                WarnOnce("from:" + t.From, $"Animator on '{Name}': transition from unknown state '{t.From}' ignored.");
        }
        anyState = [.. any];
        for (int i = 0; i < states.Length; i++)
            states[i].Transitions = [.. perState[i]];
    }

    private Condition BindCondition(AnimatorCondition c)
    {
        if (!parameterIndex.TryGetValue(c.Parameter, out int p))
        {
            WarnOnce("cond:" + c.Parameter, $"Animator on '{Name}': condition on unknown parameter '{c.Parameter}' never holds.");
            // The condition is kept with index -1 and not dropped: with one condition fewer, the
            // transition would fire too easily.
            p = -1;
        }
        return new Condition { Parameter = p, Mode = c.Mode, Threshold = c.Threshold };
    }

    /// <summary>
    /// Returns the index of a float parameter, or -1 when none is named or the name does not fit. A
    /// state with -1 plays at a speed factor of 1, or on the ordinary clock in the case of
    /// TimeParameter.
    /// </summary>
    private int FloatParameter(string? name, string state)
    {
        if (string.IsNullOrEmpty(name))
            return -1;
        if (parameterIndex.TryGetValue(name, out int i) && parameterTypes[i] == AnimatorParameterType.Float)
            return i;
        WarnOnce("fp:" + name, $"Animator on '{Name}': state '{state}' refers to '{name}', which is not a float parameter.");
        return -1;
    }

    /// <summary>
    /// Looks up targets and components once, so children or components added later are not animated
    /// until the controller is assigned again. A track that cannot be bound is skipped and the
    /// others still play.
    /// </summary>
    private Binding[] BindTracks(AnimatorState state)
    {
        var list = new List<Binding>();
        foreach (var track in state.Tracks)
        {
            var target = string.IsNullOrEmpty(track.Path) || track.Path == "." ? Transform : Transform.Find(track.Path);
            if (target is null)
            {
                WarnOnce("path:" + track.Path, $"Animator on '{Name}': state '{state.Name}' animates '{track.Path}', which is not below it; track ignored.");
                continue;
            }
            var b = new Binding { Transform = target, Curve = track.Curve ?? new AnimationCurve() };
            string prop = track.Property.Trim();
            // Splits at the last dot, ignoring case: "LocalPosition.X" becomes head
            // "localposition" and axis "x", and "alpha" gets an empty axis.
            int dot = prop.LastIndexOf('.');
            string head = (dot >= 0 ? prop[..dot] : prop).ToLowerInvariant();
            string axis = dot >= 0 ? prop[(dot + 1)..].ToLowerInvariant() : "";
            bool ok = true;
            switch (head)
            {
                case "localposition" or "position":
                    b.Kind = Kind.LocalPosition;
                    ok = TryAxis(axis, "xyz", out b.Axis);
                    break;
                case "localscale" or "scale":
                    b.Kind = Kind.LocalScale;
                    ok = TryAxis(axis, "xyz", out b.Axis);
                    break;
                case "localeulerangles" or "localrotation" or "rotation":
                    b.Kind = Kind.LocalEuler;
                    ok = TryAxis(axis, "xyz", out b.Axis);
                    break;
                case "color":
                    b.Kind = Kind.Color;
                    b.ColorTarget = target.GameObject.GetComponent<IColorTarget>();
                    // The target is tested first; a missing component or a bad axis letter both
                    // reject the track.
                    ok = b.ColorTarget is not null && TryAxis(axis, "rgba", out b.Axis);
                    break;
                case "alpha":
                    b.Kind = Kind.Alpha;
                    b.AlphaTarget = target.GameObject.GetComponent<IAlphaTarget>();
                    ok = b.AlphaTarget is not null;
                    break;
                case "active":
                    b.Kind = Kind.Active;
                    break;
                case "anchoredposition":
                    b.Kind = Kind.AnchoredPosition;
                    b.Rect = target.GameObject.GetComponent<UI.RectTransform>();
                    ok = b.Rect is not null && TryAxis(axis, "xy", out b.Axis);
                    break;
                case "sizedelta":
                    b.Kind = Kind.SizeDelta;
                    b.Rect = target.GameObject.GetComponent<UI.RectTransform>();
                    ok = b.Rect is not null && TryAxis(axis, "xy", out b.Axis);
                    break;
                case "fillamount":
                    b.Kind = Kind.FillAmount;
                    b.Image = target.GameObject.GetComponent<UI.Image>();
                    ok = b.Image is not null;
                    break;
                default:
                    ok = false;
                    break;
            }
            if (ok)
                list.Add(b);
            else
                WarnOnce("prop:" + track.Path + ":" + track.Property,
                    $"Animator on '{Name}': state '{state.Name}' cannot animate '{track.Property}' of '{target.GameObject.Name}'; track ignored.");
        }
        return [.. list];
    }

    /// <summary>
    /// Accepts exactly one letter out of names: "y" in "xyz" gives 1, while "w", an empty axis or
    /// "xy" fail. A bare "position" is therefore rejected.
    /// </summary>
    private static bool TryAxis(string axis, string names, out int index)
    {
        index = axis.Length == 1 ? names.IndexOf(axis[0]) : -1;
        return index >= 0;
    }

    private static Vector3 WithAxis(Vector3 v, int axis, float value) => axis switch
    {
        0 => v with { X = value },
        1 => v with { Y = value },
        _ => v with { Z = value },
    };

    /// <summary>
    /// Wraps t into the range from 0 up to but not including length: 5 with length 2 gives 5 - 2 *
    /// 2 = 1. Rounding can make the remainder equal length, and that counts as the start of the
    /// loop.
    /// </summary>
    private static float Repeat(float t, float length)
    {
        float r = t - MathF.Floor(t / length) * length;
        return r >= length ? 0f : r;
    }
}
