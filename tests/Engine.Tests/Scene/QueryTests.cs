/*
 * Checks how objects and components are looked up in a scene: down through children, up through
 * parents, by name and by tag. Each test builds a small hierarchy in its own HeadlessHost.
 */
namespace Tolvane.Engine.Tests.Scene;

public class QueryTests
{
    private sealed class Marker : Component { public int Id; }

    [Fact]
    public void Component_queries_find_own_children_with_or_without_inactive_and_parents()
    {
        using var host = new HeadlessHost();
        var root = host.Scene.CreateObject("Root");
        var a = host.Scene.CreateObject("A", root.Transform);
        var b = host.Scene.CreateObject("B", a.Transform);
        a.AddComponent<Marker>().Id = 1;
        b.AddComponent<Marker>().Id = 2;
        // Switching A off also hides B beneath it, so the plain child query finds nothing until A
        // is active again.
        a.SetActive(false);

        Assert.Null(root.GetComponent<Marker>());
        Assert.Empty(root.GetComponentsInChildren<Marker>());
        Assert.Equal(new[] { 1, 2 }, root.GetComponentsInChildren<Marker>(includeInactive: true).Select(m => m.Id));
        a.SetActive(true);
        Assert.Equal(1, root.GetComponentInChildren<Marker>()!.Id);
        Assert.Equal(2, b.GetComponentInParent<Marker>()!.Id);
        // B's parent is A, and the upward search starts at the object itself, so A's own marker 1
        // is found.
        Assert.Equal(1, b.Transform.Parent!.GameObject.GetComponentInParent<Marker>()!.Id);
        Assert.Same(b, host.Scene.Find("B"));
    }

    [Fact]
    public void Tags_are_compared_exactly()
    {
        using var host = new HeadlessHost();
        var floor = host.Scene.CreateObject("Ground");
        floor.Tag = "Floor";
        Assert.True(floor.CompareTag("Floor"));
        Assert.False(floor.CompareTag("floor"));
        Assert.Single(host.Scene.FindGameObjectsWithTag("Floor"));
    }
}
