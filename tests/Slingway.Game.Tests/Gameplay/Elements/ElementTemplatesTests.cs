/*
 * Instantiates the element prefabs found in the content folder and checks that they build without
 * complaints and with their references filled in. The list of cases is read from disk, so a new
 * prefab file is covered without touching the test. The strip template held by BonusContent is
 * checked separately.
 */
using Slingway.Engine;
using Slingway.Engine.Resources;
using Slingway.Game.Gameplay;
using Slingway.Game.Gameplay.Elements;

namespace Slingway.Game.Tests.Gameplay.Elements;

public class ElementTemplatesTests : ElementTestBase
{
    public static TheoryData<string> Templates()
    {
        var data = new TheoryData<string>();
        var folder = Path.Combine(AppContext.BaseDirectory, "content", "Prefabs", "Elements");
        // The order in which a directory lists its files is not guaranteed; ordinal sorting keeps
        // the cases in the same order on different machines.
        foreach (var file in Directory.GetFiles(folder, "*.json").OrderBy(f => f, StringComparer.Ordinal))
            data.Add("Prefabs/Elements/" + Path.GetFileNameWithoutExtension(file));
        return data;
    }

    /// <summary>Placed deep inside a level, as level scenes place them, a template still finds all of its own parts.</summary>
    [Theory]
    [MemberData(nameof(Templates))]
    public void EveryTemplate_BuildsInsideALevelWithoutComplaint(string path)
    {
        // Two levels of parents stand above the template, so a reference that resolves only when
        // the template is the root would fail.
        var scene = new ObjectTemplate
        {
            Name = "Level",
            Children = { new ObjectTemplate { Name = "Chunk", Children = { new ObjectTemplate { Template = path } } } },
        };
        var level = Engine.Instantiate(scene);
        Host.RunFrames(3);
        // These fragments pick out messages about unresolved names, types and values. Unrelated
        // log lines do not fail the test.
        Assert.DoesNotContain(Logged, m => m.Contains("refers to") || m.Contains("unknown") || m.Contains("missing") || m.Contains("no settable") || m.Contains("not a valid"));
        var element = level.Transform.Find("Chunk")!.GetChild(0).GameObject;
        // References that can stay null without a message are checked by type. Elements of other
        // types have just the log check above to pass.
        switch (element.GetComponent<Component>())
        {
            case Trampoline t: Assert.NotNull(t.target); Assert.NotNull(t.good); break;
            case BallCannon c: Assert.NotNull(c.ball); Assert.NotNull(c.trigger); Assert.NotNull(c.target); break;
            case Fan f: Assert.NotNull(f.windDirection); Assert.NotNull(f.fanWings); break;
            // The button sits on a child and must point back to the doors, or touching it could
            // not open them.
            case GateDoors g: Assert.NotNull(g.doorLeft); Assert.NotNull(g.cameraNewPos); Assert.NotNull(element.GetComponentInChildren<GateButton>()!.doors); break;
        }
    }

    [Fact]
    public void TheBuiltInStripTemplate_IsComplete()
    {
        var strip = Engine.Instantiate(BonusContent.StripTemplate)!.GetComponent<BonusMultiplierTrigger>()!;
        Assert.NotNull(strip.trigger_);
        Assert.NotNull(strip.renderer);
        Assert.NotNull(strip.triggerParticles);
    }
}
