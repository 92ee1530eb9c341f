/*
 * Checks that a transform's children keep their order while some leave, return, change place or
 * are destroyed. The tests build named children under a holder, move them, and compare what
 * GetChild and ChildCount report with an expected order. One does this by hand for single moves,
 * one against plain lists over many random steps, and one for destruction, which is checked after
 * a frame has run.
 */
using Arrowsong.Engine.Objects;

namespace Arrowsong.Engine.Tests;

public sealed class TransformChildrenTests
{
    // children leave from the front, the back and between, as pools, teardown and passing notes take them: the ones
    // left keep their order, and a child joining goes last
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(6)]
    public void A_child_leaving_keeps_the_order_of_the_rest(int leaving)
    {
        using var t = new TestEngine();
        var holder = new GameObject("holder").Transform;
        var other = new GameObject("other").Transform;
        var children = Children(holder, 7);

        // Out and straight back: with leaving = 3 the order becomes c0, c1, c2, c4, c5, c6, c3.
        children[leaving].SetParent(other);
        children[leaving].SetParent(holder);

        string[] expected = [.. Names(children).Where((_, i) => i != leaving), "c" + leaving];
        Assert.Equal(expected, Names(holder));
        Assert.Equal("c" + (leaving == 0 ? 1 : 0), holder.GetChild(0).GameObject.Name);
        Assert.Equal(0, other.ChildCount);
    }

    [Fact]
    public void Moves_between_holders_and_sibling_places_match_a_plain_list()
    {
        using var t = new TestEngine();
        var holders = new[] { new GameObject("a").Transform, new GameObject("b").Transform };
        var model = new[] { new List<Transform>(), new List<Transform>() };
        model[0].AddRange(Children(holders[0], 40));
        // A fixed seed repeats the same moves on each run, so a failure can be reproduced.
        var random = new Random(7);

        for (int step = 0; step < 2000; step++)
        {
            int from = random.Next(2);
            if (model[from].Count == 0) continue;
            // mostly an end, as the game's pools and lanes move them; now and then one from between
            int pick = random.Next(4) switch
            {
                0 => 0,
                1 => model[from].Count - 1,
                _ => random.Next(model[from].Count),
            };
            var child = model[from][pick];
            if (random.Next(5) == 0)
            {
                // Runs from -1 to one past the count, to try places out of range as well. With 5
                // children, place 6 is clamped to 4 once the child is out of the list, which makes
                // it last; -1 becomes 0.
                int place = random.Next(-1, model[from].Count + 2);
                child.SetSiblingIndex(place);
                model[from].Remove(child);
                model[from].Insert(Math.Clamp(place, 0, model[from].Count), child);
            }
            else
            {
                child.SetParent(holders[1 - from]);
                model[from].Remove(child);
                model[1 - from].Add(child);
            }
            // looked at now and then: several may leave between two looks, as a frame's passing notes do
            if (random.Next(4) != 0) continue;
            for (int h = 0; h < 2; h++)
                Assert.Equal(model[h], Enumerable.Range(0, holders[h].ChildCount).Select(holders[h].GetChild));
            // a holder that moves carries every child it still has
            holders[1].LocalPosition = new System.Numerics.Vector2(step, 0);
            // The children have a local x of 0, so each must stand at the holder's x. This also
            // relies on changing parents leaving the local position alone.
            foreach (var held in model[1]) Assert.Equal(step, held.Position.X);
        }
    }

    [Fact]
    public void Destroying_children_keeps_the_others_in_order()
    {
        using var t = new TestEngine();
        var holder = new GameObject("holder").Transform;
        var children = Children(holder, 6);

        // The array keeps its numbering as children go, so index 2 still means c2 after c0 is
        // destroyed.
        EngineObject.Destroy(children[5].GameObject);
        EngineObject.Destroy(children[0].GameObject);
        EngineObject.Destroy(children[2].GameObject);
        t.Frames(1);

        Assert.Equal(["c1", "c3", "c4"], Names(holder));

        // Destroying the parent takes its 300 children along; its transform can still be asked for
        // the count afterwards.
        var parent = new GameObject("parent");
        Children(parent.Transform, 300);
        EngineObject.Destroy(parent);
        t.Frames(1);
        Assert.Equal(0, parent.Transform.ChildCount);
    }

    /// <summary>
    /// ToArray creates the objects at once and only once; a lazy query would make new ones each
    /// time it was enumerated.
    /// </summary>
    private static Transform[] Children(Transform holder, int count) =>
        Enumerable.Range(0, count).Select(i => new GameObject("c" + i, holder).Transform).ToArray();

    private static IEnumerable<string> Names(IEnumerable<Transform> transforms) => transforms.Select(c => c.GameObject.Name);

    /// <summary>
    /// Asks the holder by index, so the names come in its own order, not in the order of creation.
    /// </summary>
    private static string[] Names(Transform holder) =>
        Enumerable.Range(0, holder.ChildCount).Select(i => holder.GetChild(i).GameObject.Name).ToArray();
}
