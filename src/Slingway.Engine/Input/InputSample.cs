using System.Numerics;

namespace Slingway.Engine.Input;

/// <summary>
/// What an input source reports for one frame: the contacts held, the contacts that went down and came up again
/// since the last frame (a click quicker than a frame), the keys held and the mouse position.
/// </summary>
public sealed class InputSample
{
    public const int MaxContacts = 10;

    readonly int[] ids = new int[MaxContacts];
    readonly Vector2[] positions = new Vector2[MaxContacts];
    readonly bool[] lifted = new bool[MaxContacts];
    readonly bool[] keys = new bool[KeyCount];

    internal static readonly int KeyCount = Enum.GetValues<Key>().Length;

    public int ContactCount { get; private set; }

    /// <summary>The pointer's position when nothing is held (a hovering mouse); null when the source has none.</summary>
    public Vector2? HoverPosition { get; set; }

    public int GetContactId(int index) => ids[index];

    public Vector2 GetContactPosition(int index) => positions[index];

    /// <summary>The contact is no longer held: it came up since the last frame (see <see cref="AddLiftedContact"/>).</summary>
    public bool IsContactLifted(int index) => lifted[index];

    /// <summary>Reports a held contact; a second report of the same id moves it. Contacts beyond <see cref="MaxContacts"/> are dropped.</summary>
    public void AddContact(int id, Vector2 position) => Add(id, position, false);

    /// <summary>
    /// Reports a contact that came up since the last frame, where it was when it came up. One that was not held at
    /// the last frame went down and up in between (a quick click): the frame sees it go down, the next one sees it up.
    /// </summary>
    public void AddLiftedContact(int id, Vector2 position) => Add(id, position, true);

    void Add(int id, Vector2 position, bool up)
    {
        for (int i = 0; i < ContactCount; i++)
        {
            if (ids[i] != id) continue;
            positions[i] = position;
            lifted[i] = up;
            return;
        }
        if (ContactCount == MaxContacts) return;
        ids[ContactCount] = id;
        positions[ContactCount] = position;
        lifted[ContactCount] = up;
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
