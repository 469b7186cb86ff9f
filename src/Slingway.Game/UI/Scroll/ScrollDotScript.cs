using Slingway.Engine;
using Slingway.Engine.UI;

namespace Slingway.Game.UI.Scroll;

/// <summary>One dot under a free list: a button that moves the list to its item, and a look for "this is the item".</summary>
public sealed class ScrollDotScript : Component
{
    public UiEvent<int> DotClicked { get; } = new();
    public GameObject? selectedContent;
    public int ID;
    public Button? btn;

    public bool IsSelected { get; private set; }

    protected override void Awake()
    {
        btn ??= GetComponent<Button>();
        btn?.OnClick.AddListener(() => DotClicked.Invoke(ID));
    }

    public void SetSelected(bool selected)
    {
        IsSelected = selected;
        if (btn is not null) btn.Interactable = !selected;
        selectedContent?.SetActive(selected);
    }
}
