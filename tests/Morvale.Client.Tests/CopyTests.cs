/*
 * Checks that instantiating a scene object gives a copy that works on its own. References, click
 * handlers and collections that point into the template must point into the copy, while anything
 * outside the template stays shared. Each test builds a template under a hidden parent,
 * instantiates it under a shown root, then changes or clicks the copy and looks at both sides.
 */
using System.Numerics;
using Morvale.Client.Engine;
using Morvale.Client.Scene;

namespace Morvale.Client.Tests;

public class CopyTests
{
    /// <summary>A list entry as panels build them: a button whose click the entry itself handles.</summary>
    private sealed class Entry : Component
    {
        public readonly List<string> clicks = new();
        public readonly Dictionary<string, int> counts = new();
        /// <summary>
        /// These collections hold scene objects, so copying has to replace their elements as well
        /// as the collection itself.
        /// </summary>
        public readonly HashSet<SceneObject> marked = new();
        public IReadOnlyList<SceneObject> seen = new List<SceneObject>();
        public UIButton? button;

        public void OnClick() => clicks.Add(Object.Name);
    }

    [Fact]
    public void A_copied_button_calls_the_copys_handlers_and_the_copy_owns_its_collections()
    {
        using var w = new TestWorld();
        var kit = new UiKit(TestWorld.Art);
        var templates = new SceneObject("templates");
        templates.SetShown(false);
        var template = new SceneObject("template", templates);
        template.AddComponent<UIRect>().Place(Vector2.Zero, Vector2.Zero, new Vector2(200f, 50f));
        var entry = template.AddComponent<Entry>();
        var button = kit.Button(template, "button", "Pick");
        button.Rect.Fill();
        entry.button = button;
        entry.counts["a"] = 1;
        entry.marked.Add(template);
        entry.seen = new List<SceneObject> { template };
        var outside = new List<string>();
        button.Click += entry.OnClick;
        // A lambda over the template's own objects, and one over something outside it.
        button.Click += () => entry.clicks.Add("lambda:" + entry.Object.Name);
        button.Click += () => outside.Add("outside");

        var root = kit.Root("ui");
        var copy = SceneObject.Instantiate(template, root);
        copy.Name = "copy";
        var ce = copy.GetComponent<Entry>()!;
        Assert.NotSame(entry.button, ce.button);
        // Runs the handlers in the order they were added. The template's list stays empty, and
        // outside gains a single line because only the copy was clicked.
        ce.button!.InvokeClick();
        Assert.Empty(entry.clicks);
        Assert.Equal(new[] { "copy", "lambda:copy" }, ce.clicks);
        Assert.Equal(new[] { "outside" }, outside);

        Assert.NotSame(entry.clicks, ce.clicks);
        ce.counts["b"] = 2;
        Assert.False(entry.counts.ContainsKey("b"));
        // The template put itself in the set, so the copy's set holds the copy in its place.
        Assert.Equal(new[] { copy }, ce.marked);
        Assert.Equal(new[] { copy }, ce.seen);
        Assert.Equal(new[] { template }, entry.seen);
    }

    [Fact]
    public void A_copied_text_input_edits_its_own_text()
    {
        using var w = new TestWorld();
        var kit = new UiKit(TestWorld.Art);
        var templates = new SceneObject("templates");
        templates.SetShown(false);
        var input = kit.Input(templates, "name", "Name");
        input.Text = "abc";
        var copy = SceneObject.Instantiate(input.Object, kit.Root("ui")).GetComponent<UITextInput>()!;
        // If the copy still shared text state with its template, this would change the template's
        // "abc" too.
        copy.Text = "xyz";
        Assert.Equal("abc", input.Text);
        Assert.Equal("xyz", copy.Text);
    }
}
