using System.Numerics;

namespace Slingway.Engine.Input;

/// <summary>What an input source reports for one frame: the contacts held, the keys held and the mouse position.</summary>
public sealed class InputSample
{
    public const int MaxContacts = 10;

    readonly int[] ids = new int[MaxContacts];
    readonly Vector2[] positions = new Vector2[MaxContacts];
    readonly bool[] keys = new bool[KeyCount];

    internal static readonly int KeyCount = Enum.GetValues<Key>().Length;

    public int ContactCount { get; private set; }

    /// <summary>The pointer's position when nothing is held (a hovering mouse); null when the source has none.</summary>
    public Vector2? HoverPosition { get; set; }

    public int GetContactId(int index) => ids[index];

    public Vector2 GetContactPosition(int index) => positions[index];

    /// <summary>Reports a held contact; a second report of the same id moves it. Contacts beyond <see cref="MaxContacts"/> are dropped.</summary>
    public void AddContact(int id, Vector2 position)
    {
        for (int i = 0; i < ContactCount; i++)
        {
            if (ids[i] != id) continue;
            positions[i] = position;
            return;
        }
        if (ContactCount == MaxContacts) return;
        ids[ContactCount] = id;
        positions[ContactCount] = position;
        ContactCount++;
    }

    public void SetKey(Key key, bool down)
    {
        if ((uint)key < (uint)keys.Length && key != Key.None) keys[(int)key] = down;
    }

    public bool IsKeyHeld(Key key) => (uint)key < (uint)keys.Length && keys[(int)key];

    public void Clear()
    {
        ContactCount = 0;
        HoverPosition = null;
        Array.Clear(keys);
    }
}
