/*
 * Checks how ModelOutlet turns its list of named transforms into a lookup map. A shared helper
 * builds a small model with two bones and three entries, and each test then queries it by name.
 * The map is made on the first lookup and kept, so tests that change the list must mind whether a
 * lookup has already run.
 */
using Engine.Objects;

namespace Shell.Tests.ui;

[Collection("Shell")]
public sealed class ModelOutletTests
{
    private static (ModelOutlet, Transform Head, Transform Hand) Model(ShellTestHost t)
    {
        var model = new SceneObject("Hero");
        var head = new SceneObject("Bone_Head");
        var hand = new SceneObject("Bone_Hand");
        head.Transform.SetParent(model.Transform, false);
        hand.Transform.SetParent(model.Transform, false);
        // Only the hand carries the component, so a typed lookup can be tested on a node that has
        // it and on one that lacks it.
        hand.AddComponent<EffectRenderer>();
        ModelOutlet outlet = model.AddComponent<ModelOutlet>();
        outlet.OutletInfos.Add(new ModelOutlet.ModelOutletInfo { NodeName = "Head", transform = head.Transform });
        outlet.OutletInfos.Add(new ModelOutlet.ModelOutletInfo { NodeName = "Hand", transform = hand.Transform });
        // This entry has a name but no transform; looking it up must give null and not throw.
        outlet.OutletInfos.Add(new ModelOutlet.ModelOutletInfo { NodeName = "Unset" });
        return (outlet, head.Transform, hand.Transform);
    }

    [Fact]
    public void NodesAndTheirComponentsAreFoundByName()
    {
        using var t = new ShellTestHost();
        (ModelOutlet outlet, Transform head, Transform hand) = Model(t);

        Assert.Same(head, outlet.GetNode("Head"));
        // Names are matched by exact case, so "head" misses "Head".
        Assert.Null(outlet.GetNode("head"));
        Assert.Null(outlet.GetNode("Tail"));
        Assert.Null(outlet.GetNode("Unset"));
        Assert.Same(hand.GetComponent<EffectRenderer>(), outlet.GetComponent<EffectRenderer>("Hand"));
        Assert.Null(outlet.GetComponent<EffectRenderer>("Head"));
        Assert.Null(outlet.GetComponent<EffectRenderer>("Tail"));
        Assert.Null(outlet.GetComponent<EffectRenderer>("Unset"));
    }

    [Fact]
    public void TheMapIsBuiltOnceSoLaterEntriesAreNotSeen()
    {
        using var t = new ShellTestHost();
        (ModelOutlet outlet, Transform head, _) = Model(t);
        Assert.Null(outlet.m_dicOutletInfo);

        outlet.GetNode("Head");
        outlet.OutletInfos.Add(new ModelOutlet.ModelOutletInfo { NodeName = "Late", transform = head });

        // Three entries are Head, Hand and Unset: the one without a transform is still in the map,
        // while "Late" came after the build.
        Assert.Equal(3, outlet.m_dicOutletInfo.Count);
        Assert.Null(outlet.GetNode("Late"));
    }

    [Fact]
    public void ADuplicateNameIsAnErrorWhenTheMapIsBuilt()
    {
        using var t = new ShellTestHost();
        (ModelOutlet outlet, Transform head, _) = Model(t);
        outlet.OutletInfos.Add(new ModelOutlet.ModelOutletInfo { NodeName = "Hand", transform = head });

        // Asking for "Head" fails although "Hand" is the repeated name, because the first lookup
        // builds the map from the whole list.
        var error = Assert.Throws<InvalidOperationException>(() => outlet.GetNode("Head"));
        Assert.Contains("\"Hand\" is used twice", error.Message);
        // A failed build must not leave a half-filled map behind.
        Assert.Null(outlet.m_dicOutletInfo);
    }
}
