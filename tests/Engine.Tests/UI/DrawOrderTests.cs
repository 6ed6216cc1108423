/*
 * Compares the UI draw order with a depth-first walk of a tree that is both wide and deep. Nodes
 * are created in that same order, so the list filled along the way is the expected result.
 */
namespace FourSides.Engine.Tests.UI;

public class DrawOrderTests
{
    [Fact]
    public void Draw_order_is_the_depth_first_order_at_any_depth_and_any_number_of_siblings()
    {
        using var t = new TestWorld();
        var depthFirst = new List<UiRect>();
        GameObject Node(string name, Transform? parent)
        {
            var go = new GameObject(name, parent);
            depthFirst.Add(go.AddComponent<UiRect>());
            return go;
        }
        using (t.World.Construct())
        {
            var root = Node("canvas", null);
            root.AddComponent<Canvas>();
            // A long list of siblings, then a deep chain with a fork near the bottom, then a last sibling.
            for (int i = 0; i < 70; i++) Node("item" + i, root.Transform);
            var deep = root.Transform;
            for (int d = 0; d < 20; d++) deep = Node("level" + d, deep).Transform;
            // Remembers level19, so that "right" becomes a sibling of left0 and must draw after
            // the whole left branch.
            var fork = deep;
            for (int d = 0; d < 3; d++) deep = Node("left" + d, deep).Transform;
            Node("right", fork);
            Node("last", root.Transform);
        }

        // Tests every pair in both directions, not just neighbours: a comparison can be right for
        // adjacent nodes and still be inconsistent across depths.
        for (int i = 0; i < depthFirst.Count; i++)
            for (int j = i + 1; j < depthFirst.Count; j++)
            {
                Assert.True(UiSystem.DrawOrderCompare(depthFirst[j], depthFirst[i]) > 0, $"{depthFirst[j].Name} draws after {depthFirst[i].Name}");
                Assert.True(UiSystem.DrawOrderCompare(depthFirst[i], depthFirst[j]) < 0, $"{depthFirst[i].Name} draws before {depthFirst[j].Name}");
            }
        Assert.Equal(0, UiSystem.DrawOrderCompare(depthFirst[^1], depthFirst[^1]));
    }
}
