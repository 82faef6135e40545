/*
 * Checks the click actions that content attaches to a button. A UIClickBinding names a target
 * object, a component and a method as text, and the button resolves and calls them when clicked.
 * The controller notes each call in a shared list, so the tests can compare which methods ran and
 * in what order, while the host's log shows what failed.
 */
using Tolvane.Engine.UI;

namespace Tolvane.Engine.Tests.UI;

public class UIClickBindingTests
{
    /// <summary>
    /// Holds the list and OnClose in a base class, so that a binding which names the base must find
    /// a component of the derived type.
    /// </summary>
    private class ScreenBase : Component
    {
        public List<string> Calls { get; } = new();
        public virtual void OnClose() => Calls.Add("close");
    }

    private sealed class Controller : ScreenBase
    {
        public void OnButtonClick(string id) => Calls.Add("button:" + id);
        /// <summary>
        /// Resolves without trouble but fails when called, unlike a binding whose method cannot be
        /// found.
        /// </summary>
        public void Explode() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Content_actions_call_the_named_method_with_the_argument_then_code_listeners_run()
    {
        using var ui = new UITestScene();
        var target = ui.Host.Scene.CreateObject("ui");
        var controller = target.AddComponent<Controller>();
        var button = ui.Button("play", new(0.5f, 0.5f), new(200, 200));
        // The bindings cover a method with a text argument, one without parameters, and a lookup
        // by method name alone. They run in the order they were added.
        button.OnClick.Add(new UIClickBinding { Target = target, Component = "Controller", Method = "OnButtonClick", Argument = "play" });
        button.OnClick.Add(new UIClickBinding { Target = target, Component = "ScreenBase", Method = "OnClose" }); // base class name
        button.OnClick.Add(new UIClickBinding { Target = target, Method = "OnButtonClick", Argument = "any" });   // no component named
        button.Clicked += () => controller.Calls.Add("code");

        // Clicks through the pointer at the middle of the screen, where the button is anchored, so
        // the whole input path is covered.
        ui.Click(UITestScene.Px(540, 960));

        Assert.Equal(new[] { "button:play", "close", "button:any", "code" }, controller.Calls);
        Assert.Empty(ui.Host.LogLines.Errors);
    }

    [Fact]
    public void Broken_actions_are_logged_and_skipped_and_the_rest_still_run()
    {
        using var ui = new UITestScene();
        var target = ui.Host.Scene.CreateObject("ui");
        var controller = target.AddComponent<Controller>();
        var button = ui.Button("play", new(0.5f, 0.5f), new(200, 200));
        // Four bindings that fail in different ways come before the good one, so "retry" is
        // recorded only if each failure, the thrown exception included, lets the rest go on.
        button.OnClick.Add(new UIClickBinding { Target = target, Component = "Controller", Method = "NoSuchMethod" });
        button.OnClick.Add(new UIClickBinding { Target = target, Component = "Missing", Method = "OnClose" });
        button.OnClick.Add(new UIClickBinding { Target = null, Component = "Controller", Method = "OnClose" });
        button.OnClick.Add(new UIClickBinding { Target = target, Component = "Controller", Method = "Explode" });
        button.OnClick.Add(new UIClickBinding { Target = target, Component = "Controller", Method = "OnButtonClick", Argument = "retry" });

        // The second click separates the two logging rules: a binding that cannot be resolved is
        // reported once, a method that throws is reported on each click.
        button.Click();
        button.Click();

        Assert.Equal(new[] { "button:retry", "button:retry" }, controller.Calls);
        var errors = ui.Host.LogLines.Errors.ToList();
        Assert.Single(errors, e => e.Message.Contains("NoSuchMethod"));         // unresolvable: reported once
        Assert.Single(errors, e => e.Message.Contains("component Missing"));
        Assert.Single(errors, e => e.Message.Contains("no target object"));
        Assert.Equal(2, errors.Count(e => e.Message.Contains("boom") && e.Exception is InvalidOperationException)); // every failure, with its stack
    }
}
