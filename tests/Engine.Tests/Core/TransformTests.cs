/*
 * Builds small transform trees and checks sibling order, re-parenting, path lookup, change marks
 * and conversion between local and world space, mostly against numbers worked out by hand. Make
 * creates each node and attaches it to its parent, and the values it sets are local to that
 * parent. Names turns the order of the children into one string, and Near compares vectors with a
 * tolerance, because the results have passed through float rotations and scales.
 */
using System.Numerics;
using Engine.Maths;
using Engine.Objects;

namespace Engine.Tests.Core;

/// <summary>Hierarchy order, re-parenting and space conversions of plain transforms (detached trees, no host needed).</summary>
public sealed class TransformTests
{
    /// <summary>
    /// Position and scale are nullable because Vector3.One cannot be a default parameter value:
    /// null means zero for the position and one for the scale. The angle is in degrees about z.
    /// </summary>
    private static Transform Make(string name, Transform parent = null, Vector3? position = null, float rotZ = 0f, Vector3? scale = null)
    {
        Transform t = SceneObject.CreateDetached(name).Transform;
        if (parent != null)
        {
            // Passing false keeps the local values as they are, so the parent's pose is not
            // compensated for in the child.
            t.SetParent(parent, false);
        }
        t.LocalPosition = position ?? Vector3.Zero;
        t.LocalRotation = VectorMath.Euler(0, 0, rotZ);
        t.LocalScale = scale ?? Vector3.One;
        return t;
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(expected.Approximately(actual, 1e-3f), $"expected {expected}, got {actual}");

    private static string Names(Transform parent) => string.Join(",", parent.Children.Select(c => c.Name));

    [Fact]
    public void ChildrenKeepTheOrderInWhichTheyWereParented()
    {
        Transform root = Make("root");
        Transform b = Make("b", root);
        Make("a", root);
        Transform c = Make("c");
        // With one argument SetParent keeps the world pose; the order of the children is the same
        // as with Make, which passes false.
        c.SetParent(root);
        Assert.Equal("b,a,c", Names(root));
        Assert.Equal(2, c.GetSiblingIndex());
        Assert.Same(root, b.Parent);
        Assert.Same(root, c.Root);

        // Moving to another parent removes it from the old list and appends it to the new one.
        Transform other = Make("other");
        Make("x", other);
        b.SetParent(other);
        Assert.Equal("a,c", Names(root));
        Assert.Equal("x,b", Names(other));
        Assert.True(b.IsChildOf(other));
        Assert.False(b.IsChildOf(root));
    }

    /// <summary>
    /// The index is the place the child has after the move, clamped to the list. Moving a to 2
    /// takes it out of a,b,c,d and puts it at index 2 of b,c,d, giving b,c,a,d; 99 ends up last and
    /// -5 first.
    /// </summary>
    [Theory]
    [InlineData("a", 2, "b,c,a,d")]
    [InlineData("d", 0, "d,a,b,c")]
    [InlineData("b", 99, "a,c,d,b")]
    [InlineData("c", -5, "c,a,b,d")]
    [InlineData("b", 1, "a,b,c,d")]
    public void SetSiblingIndexMovesWithinTheParent(string moved, int index, string expected)
    {
        Transform root = Make("root");
        foreach (string name in new[] { "a", "b", "c", "d" })
        {
            Make(name, root);
        }
        Transform t = root.Find(moved);
        // Cleared so that only the call below can make the final check pass.
        t.HasChanged = false;
        t.SetSiblingIndex(index);
        Assert.Equal(expected, Names(root));
        Assert.Equal(expected.Split(',').ToList().IndexOf(moved), t.GetSiblingIndex());
        // This holds for b moved to 1 as well, where the order stays the same.
        Assert.True(t.HasChanged);
    }

    [Fact]
    public void FirstAndLastSibling()
    {
        Transform root = Make("root");
        Transform a = Make("a", root);
        Make("b", root);
        Transform c = Make("c", root);
        c.SetAsFirstSibling();
        a.SetAsLastSibling();
        // Moving c first gives c,a,b, and then moving a last gives c,b,a.
        Assert.Equal("c,b,a", Names(root));
    }

    [Fact]
    public void ParentingUnderItselfOrADescendantIsRefused()
    {
        Transform a = Make("a");
        Transform b = Make("b", a);
        Transform c = Make("c", b);
        // c lies two levels below a, so the check has to look at the whole chain of ancestors and
        // not only at the direct parent. Accepting the call would close the tree into a loop
        // without a root.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(c));
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
        // A refused call leaves the existing links untouched.
        Assert.Same(b, c.Parent);
        Assert.Null(a.Parent);
    }

    /// <summary>
    /// In each row the child starts as a root at (10,4,0), unrotated and with scale one. Rows that
    /// keep world therefore repeat that pose in their last three values, and the row that does not
    /// keeps it in the local ones.
    /// </summary>
    public static TheoryData<Vector3, float, Vector3, bool, Vector3, float, Vector3, Vector3, float, Vector3> ReparentCases => new()
    {
        // parent pos, parent rot z, parent scale, keep world | child local pos, local rot z, local scale, then world pos, world rot z, world scale
        // Parent at (10,0,0), turned 90 degrees, scale 2; child was a root at (10,4,0).
        { new Vector3(10, 0, 0), 90f, new Vector3(2, 2, 2), true, new Vector3(2, 0, 0), -90f, new Vector3(0.5f, 0.5f, 0.5f), new Vector3(10, 4, 0), 0f, Vector3.One },
        // Same parent without keeping world: local (10,4,0) is scaled to (20,8), turned to (-8,20), moved to (2,20).
        { new Vector3(10, 0, 0), 90f, new Vector3(2, 2, 2), false, new Vector3(10, 4, 0), 0f, Vector3.One, new Vector3(2, 20, 0), 90f, new Vector3(2, 2, 2) },
        // Non-uniform parent scale without rotation.
        { new Vector3(0, 0, 5), 0f, new Vector3(2, 4, 1), true, new Vector3(5, 1, -5), 0f, new Vector3(0.5f, 0.25f, 1), new Vector3(10, 4, 0), 0f, Vector3.One },
        // Parent turned -90 degrees at the origin: seen from it, world (10,4) lies at local (-4,10).
        { Vector3.Zero, -90f, Vector3.One, true, new Vector3(-4, 10, 0), 90f, Vector3.One, new Vector3(10, 4, 0), 0f, Vector3.One },
    };

    /// <summary>
    /// First row worked through: the child is (0,4,0) away from the parent; turned back by 90
    /// degrees that is (4,0,0), and divided by the scale of 2 it is (2,0,0). In the non-uniform row
    /// each axis is divided by its own scale: 10/2, 4/4 and -5/1.
    /// </summary>
    [Theory]
    [MemberData(nameof(ReparentCases))]
    public void SetParentKeepsWorldOrLocalValues(Vector3 parentPos, float parentRot, Vector3 parentScale, bool keepWorld,
        Vector3 localPos, float localRot, Vector3 localScale, Vector3 worldPos, float worldRot, Vector3 worldScale)
    {
        Transform parent = Make("parent", null, parentPos, parentRot, parentScale);
        Transform child = Make("child", null, new Vector3(10, 4, 0));

        child.SetParent(parent, keepWorld);

        Near(localPos, child.LocalPosition);
        // Rotations are compared as quaternions because different angles can describe the same
        // turn, such as -90 and 270. The angles appear only in the failure message.
        Assert.True(VectorMath.Euler(0, 0, localRot).Approximately(child.LocalRotation), $"local rotation {child.LocalEulerAngles}");
        Near(localScale, child.LocalScale);
        Near(worldPos, child.Position);
        Assert.True(VectorMath.Euler(0, 0, worldRot).Approximately(child.Rotation), $"world rotation {child.EulerAngles}");
        Near(worldScale, child.LossyScale);
    }

    [Fact]
    public void UnparentingWithKeepWorldLeavesTheObjectWhereItWas()
    {
        // The scales are uniform on purpose of the comparison: under rotated parents a non-uniform
        // scale would shear the child, and no single local scale could reproduce that.
        Transform grand = Make("grand", null, new Vector3(1, 2, 3), 30f, new Vector3(2, 2, 2));
        Transform parent = Make("parent", grand, new Vector3(4, 0, 0), 45f);
        Transform child = Make("child", parent, new Vector3(0, 3, 0), 15f, new Vector3(1.5f, 1.5f, 1.5f));
        // Read before the parent is removed, while the pose still comes from all three levels.
        Vector3 position = child.Position;
        Quaternion rotation = child.Rotation;

        child.SetParent(null);

        Assert.Null(child.Parent);
        Near(position, child.LocalPosition);
        Assert.True(rotation.Approximately(child.LocalRotation));
        // The turns about z add up: 30 + 45 + 15 = 90. The scales multiply: 2 * 1 * 1.5 = 3.
        Assert.True(VectorMath.Euler(0, 0, 90).Approximately(rotation));
        Near(new Vector3(3, 3, 3), child.LocalScale);
    }

    [Fact]
    public void PointsDirectionsAndVectorsConvertBetweenSpaces()
    {
        // Root at (1,2,3), scale 2; child at local (1,0,0), turned 90 degrees about z.
        Transform root = Make("root", null, new Vector3(1, 2, 3), 0f, new Vector3(2, 2, 2));
        Transform child = Make("child", root, new Vector3(1, 0, 0), 90f);

        // The root's position plus its scale times the child's local position: (1,2,3) + 2 *
        // (1,0,0).
        Near(new Vector3(3, 2, 3), child.Position);
        // A point is scaled, turned and moved: (1,0,0) becomes (0,2,0), and adding the child's
        // position (3,2,3) gives (3,4,3).
        Near(new Vector3(3, 4, 3), child.TransformPoint(new Vector3(1, 0, 0)));
        Near(new Vector3(1, 0, 0), child.InverseTransformPoint(new Vector3(3, 4, 3)));
        // A direction is only turned and keeps its length of 1. TransformVector below also applies
        // the scale and gives length 2; neither adds the position.
        Near(new Vector3(0, 1, 0), child.TransformDirection(Vector3.UnitX));
        Near(Vector3.UnitX, child.InverseTransformDirection(new Vector3(0, 1, 0)));
        Near(new Vector3(0, 2, 0), child.TransformVector(Vector3.UnitX));
        Near(new Vector3(0, 1, 0), child.Right);
        Near(new Vector3(-1, 0, 0), child.Up);

        // Setting world values goes through the parent chain.
        child.Position = new Vector3(1, 4, 3);
        // The offset from the root is (0,2,0), and dividing it by the root's scale of 2 gives
        // (0,1,0).
        Near(new Vector3(0, 1, 0), child.LocalPosition);
        child.Rotation = Quaternion.Identity;
        Assert.True(Quaternion.Identity.Approximately(child.LocalRotation));
    }

    /// <summary>
    /// Angles read back need not equal the ones that were set, since several triples describe one
    /// rotation. The test therefore rebuilds a rotation from them and compares that.
    /// </summary>
    [Theory]
    [InlineData(30f, 45f, 60f)]
    [InlineData(0f, 0f, 90f)]
    [InlineData(-20f, 200f, 350f)]
    [InlineData(89f, 10f, 0f)]
    [InlineData(0f, 180f, 0f)]
    public void EulerAnglesDescribeTheSameRotation(float x, float y, float z)
    {
        Transform t = Make("t");
        t.LocalEulerAngles = new Vector3(x, y, z);
        Vector3 back = t.LocalEulerAngles;
        Assert.True(VectorMath.Euler(back.X, back.Y, back.Z).Approximately(t.LocalRotation), $"{back}");
        foreach (float angle in new[] { back.X, back.Y, back.Z })
        {
            // Negative input such as -20 has to come back in this range, for instance as 340.
            Assert.InRange(angle, 0f, 360f);
        }
    }

    /// <summary>
    /// Each path step looks only at direct children, so Muzzle alone finds nothing from the root,
    /// and slashes at either end are ignored. Unlike SceneObject.Find, the search passes through
    /// the inactive Hidden and reaches Deep.
    /// </summary>
    [Theory]
    [InlineData("Gun", "Gun")]
    [InlineData("Gun/Muzzle", "Muzzle")]
    [InlineData("/Gun/Muzzle/", "Muzzle")]
    [InlineData("Gun/Hidden/Deep", "Deep")]
    [InlineData("Muzzle", null)]
    [InlineData("Gun/Nope", null)]
    [InlineData("Twin", "Twin")]
    public void FindFollowsAPathOfChildNames(string path, string expected)
    {
        Transform root = Make("Enemy");
        Transform gun = Make("Gun", root);
        Make("Muzzle", gun);
        Transform hidden = Make("Hidden", gun);
        hidden.SceneObject.SetActive(false);
        Make("Deep", hidden);
        // Two children share this name; the one parented first has to win, which the last check
        // verifies.
        Transform twin = Make("Twin", root);
        Make("Twin", root);

        Transform found = root.Find(path);

        Assert.Equal(expected, found?.Name);
        if (path == "Twin")
        {
            Assert.Same(twin, found);
        }
    }

    [Fact]
    public void ChangesMarkTheTransformAndItsDescendants()
    {
        Transform root = Make("root");
        Transform child = Make("child", root);
        // Despite its name this transform has no parent, so it lies outside root's tree and must
        // stay unmarked.
        Transform sibling = Make("sibling");
        root.HasChanged = child.HasChanged = sibling.HasChanged = false;
        // The counter is static and shared between transforms, so the test asks only that it grew,
        // not by how much.
        int version = Transform.GlobalVersion;

        root.LocalScale = new Vector3(2, 2, 2);

        Assert.True(root.HasChanged);
        Assert.True(child.HasChanged);
        Assert.False(sibling.HasChanged);
        Assert.True(Transform.GlobalVersion > version);
    }
}
