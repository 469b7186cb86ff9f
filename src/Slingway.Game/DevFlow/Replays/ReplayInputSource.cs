using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Input;

namespace Slingway.Game.DevFlow.Replays;

/// <summary>Plays recorded input back frame by frame: each frame gets the input of the last change at or before it.</summary>
public sealed class ReplayInputSource : IInputSource
{
    private readonly IReadOnlyList<ReplayFrame> changes;
    private int next;
    private ReplayFrame? current;

    public ReplayInputSource(IReadOnlyList<ReplayFrame> changes) => this.changes = changes;

    /// <summary>Frames played so far.</summary>
    public int Frame { get; private set; }

    /// <summary>The window size the recording had at the coming frame, when it changed there.</summary>
    public int[]? ScreenAt(int frame)
    {
        int[]? size = null;
        for (int i = next; i < changes.Count && changes[i].Frame <= frame; i++) size = changes[i].Screen ?? size;
        return size;
    }

    public void Sample(InputSample sample)
    {
        while (next < changes.Count && changes[next].Frame <= Frame) current = changes[next++];
        Frame++;
        if (current is null) return;
        if (current.Contacts is { } contacts)
            foreach (var c in contacts)
            {
                if (c.Length < 4) continue;
                var at = new Vector2(c[1], c[2]);
                if (c[3] != 0) sample.AddLiftedContact((int)c[0], at);
                else sample.AddContact((int)c[0], at);
            }
        if (current.Keys is { } keys)
            foreach (int k in keys) sample.SetKey((Key)k, true);
        if (current.Hover is { Length: 2 } h) sample.HoverPosition = new Vector2(h[0], h[1]);
    }
}
