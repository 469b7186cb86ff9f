/*
 * Checks that layout groups place and size child rectangles, and that a fitter sizes its own
 * rectangle from its content. A test builds a UiTestScene, adds layout components to rectangles
 * made by scene.Rect, sets their properties and then calls UpdateLayout, after which the
 * rectangles can be read. The group tests read them through Relative, so expected numbers are
 * offsets from the parent's top-left corner with y growing downward. Scenes are created and
 * disposed inside each test, so no state passes between them.
 */
using System.Numerics;
using Slingway.Engine.UI;
using Slingway.Engine.UI.Layout;
using Slingway.Engine.UI.Typography;

namespace Slingway.Engine.Tests.UI.Layout;

public class LayoutGroupTests
{
    /// <summary>Window rectangles relative to the parent's window top-left, for readable expectations.</summary>
    private static UiRect Relative(RectTransform child, RectTransform parent)
    {
        // The argument is the window height, needed to turn upward layout coordinates into
        // downward window ones. Both rectangles must use the same height, or the subtraction would
        // not cancel the parent's position.
        var c = child.GetWindowRect(1280);
        var p = parent.GetWindowRect(1280);
        return new UiRect(MathF.Round(c.X - p.X, 2), MathF.Round(c.Y - p.Y, 2), MathF.Round(c.Width, 2), MathF.Round(c.Height, 2));
    }

    [Fact]
    public void VerticalGroup_StacksChildrenTopDown_AndTheFitterSizesTheContent()
    {
        using var scene = new UiTestScene();
        var content = scene.Rect("content", new Vector2(300, 10), anchor: new Vector2(0.5f, 1f), pivot: new Vector2(0.5f, 1f));
        var group = content.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = new RectPadding(10, 10, 10, 10);
        group.Spacing = 5;
        group.ChildControlWidth = true;
        group.ChildForceExpandWidth = true;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var items = Enumerable.Range(0, 3).Select(i => scene.Rect($"item{i}", new Vector2(100, 50), pivot: new Vector2(0.5f, 0.5f), parent: content.Transform)).ToList();
        // An inactive child and one with IgnoreLayout must take neither room nor spacing; if
        // either counted, the height of 180 expected below would grow.
        var hidden = scene.Rect("hidden", new Vector2(100, 50), parent: content.Transform);
        hidden.GameObject.SetActive(false);
        var free = scene.Rect("free", new Vector2(20, 20), parent: content.Transform);
        free.GameObject.AddComponent<LayoutElement>().IgnoreLayout = true;

        scene.Ui.UpdateLayout();
        scene.Ui.UpdateLayout();   // the fitter's new height is seen by the rectangle on the next pass at the latest
        Assert.Equal(10 + 50 * 3 + 5 * 2 + 10, content.Rect.Height, 2);
        // The width is 300 less 10 padding on both sides. Tops advance by item height plus
        // spacing: 10, then 10 + 50 + 5 = 65, then 120.
        Assert.Equal(new UiRect(10, 10, 280, 50), Relative(items[0], content));
        Assert.Equal(new UiRect(10, 65, 280, 50), Relative(items[1], content));
        Assert.Equal(new UiRect(10, 120, 280, 50), Relative(items[2], content));
        Assert.Equal(new Vector2(0, 0), free.AnchoredPosition);

        // Steady: nothing is written again.
        int version = items[2].Transform.Version;
        // An unchanged Version after three frames shows that layout compares before it writes;
        // rewriting equal values would bump it.
        scene.Host.RunFrames(3);
        Assert.Equal(version, items[2].Transform.Version);

        // Hiding a child closes the gap.
        items[1].GameObject.SetActive(false);
        // Deactivating a child must by itself make the group lay out again: the third item moves
        // up from 120 to the 65 that the second one held.
        scene.Ui.UpdateLayout();
        Assert.Equal(new UiRect(10, 65, 280, 50), Relative(items[2], content));
    }

    /// <summary>
    /// The row's content is 50 + 10 + 50 = 110 wide and 50 high, which leaves 190 by 50 free in a
    /// 300 by 100 row. Upper left uses none of that, the middle half of it (95, 25) and lower right
    /// the whole.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 95f, 25f)]
    [InlineData(TextAnchor.LowerRight, 190f, 50f)]
    public void HorizontalGroup_AlignsTheRowWhenNothingStretches(TextAnchor alignment, float x, float y)
    {
        using var scene = new UiTestScene();
        var row = scene.Rect("row", new Vector2(300, 100));
        var group = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = 10;
        group.ChildAlignment = alignment;
        var a = scene.Rect("a", new Vector2(50, 50), parent: row.Transform);
        var b = scene.Rect("b", new Vector2(50, 50), parent: row.Transform);
        scene.Ui.UpdateLayout();
        Assert.Equal(new UiRect(x, y, 50, 50), Relative(a, row));
        // The second child starts one width and one spacing after the first, 50 + 10 = 60,
        // whatever the alignment.
        Assert.Equal(new UiRect(x + 60, y, 50, 50), Relative(b, row));
    }

    [Fact]
    public void HorizontalGroup_SharesRoomByFlexibleWidth()
    {
        using var scene = new UiTestScene();
        var row = scene.Rect("row", new Vector2(300, 40));
        var group = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.ChildControlWidth = true;
        group.ChildControlHeight = true;
        var fixedItem = scene.Rect("fixed", new Vector2(10, 10), parent: row.Transform);
        // PreferredWidth replaces the rectangle's own width of 10; the two flexible items set
        // none, so their 10 stays as the base that the shared room is added to.
        fixedItem.GameObject.AddComponent<LayoutElement>().PreferredWidth = 60;
        var one = scene.Rect("one", new Vector2(10, 10), parent: row.Transform);
        one.GameObject.AddComponent<LayoutElement>().FlexibleWidth = 1;
        var two = scene.Rect("two", new Vector2(10, 10), parent: row.Transform);
        two.GameObject.AddComponent<LayoutElement>().FlexibleWidth = 2;
        scene.Ui.UpdateLayout();
        // 300 − 60 − 10 − 10 = 220 left over, split 1 : 2.
        Assert.Equal(new UiRect(0, 0, 60, 10), Relative(fixedItem, row));
        Assert.Equal(60f, Relative(one, row).X);
        // The flexible items get 10 + 73.3 and 10 + 146.7; with the fixed 60 that makes 300, so
        // the last right edge meets the row's.
        Assert.Equal(10 + 220 / 3f, Relative(one, row).Width, 1);
        Assert.Equal(10 + 440 / 3f, Relative(two, row).Width, 1);
        Assert.Equal(300f, Relative(two, row).XMax, 1);
    }

    [Fact]
    public void Fitter_SizesALabelToItsText()
    {
        using var scene = new UiTestScene();
        var rt = scene.Rect("label", new Vector2(10, 10));
        var label = rt.GameObject.AddComponent<Text>();
        label.Font = new FixedAdvanceFont(baseSize: 10f, advance: 6f);
        label.FontSize = 10;
        // Without overflow the text could wrap at the starting width of 10, and the fitter would
        // then grow the height as well.
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        label.Value = "twelve chars";
        var fitter = rt.GameObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        fitter.VerticalFit = FitMode.PreferredSize;
        scene.Ui.UpdateLayout();
        // Twelve characters at an advance of 6 give 72, and one line at size 10 gives the height.
        Assert.Equal(new Vector2(72, 10), rt.Rect.Size);
    }
}
