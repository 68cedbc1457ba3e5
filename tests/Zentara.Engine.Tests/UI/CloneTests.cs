/*
 * Checks that instantiating a template gives a copy that stands on its own. The test builds a row
 * under an inactive holder, with references between its parts, a list of options and a padding
 * object, then copies it. It first checks that references inside the copy lead to the copy's
 * parts, then changes the copy and looks for side effects in the template.
 */
using Zentara.Engine.Headless;
using Zentara.Engine.UI;

namespace Zentara.Engine.Tests.UI;

public class CloneTests
{
    [Fact]
    public void Copies_of_a_template_point_at_their_own_parts()
    {
        var host = HeadlessHost.Create();
        var holder = host.Scene.CreateObject("Templates");
        // Only the holder is switched off. The template stays active in itself, so its copy is
        // active under the active List.
        holder.SetActive(false);
        var tpl = host.Scene.CreateObject("Row", holder);
        tpl.Rect.SetTopLeft(0, 0, 600, 100);
        var group = tpl.AddComponent<ToggleGroup>();
        var pad = tpl.AddComponent<HorizontalLayoutGroup>();
        pad.Padding = new RectOffset(5, 5, 5, 5);
        var toggles = new List<Toggle>();
        for (var i = 0; i < 2; i++)
        {
            var tg = host.Scene.CreateObject("T" + i, tpl);
            tg.AddComponent<Image>();
            var mark = host.Scene.CreateObject("Mark", tg).AddComponent<Image>();
            var t = tg.AddComponent<Toggle>();
            t.Graphic = mark;
            t.Group = group;
            toggles.Add(t);
        }
        toggles[0].SetIsOnWithoutNotify(true);
        var view = host.Scene.CreateObject("View", tpl);
        var scroll = view.AddComponent<ScrollRect>();
        var content = host.Scene.CreateObject("Content", view);
        scroll.Content = content.Rect;
        var label = host.Scene.CreateObject("Label", tpl).AddComponent<Text>();
        label.Content = "template";
        var dd = host.Scene.CreateObject("Choice", tpl).AddComponent<Dropdown>();
        dd.AddOptions(["a", "b"]);

        var copy = host.Scene.Instantiate(tpl, host.Scene.CreateObject("List"));
        var ct = copy.GetComponentsInChildren<Toggle>();
        // Both marks have the same name, so the search starts at the toggle's own object.
        Assert.Same(ct[0].GameObject.FindChild("Mark")!.GetComponent<Image>(), ct[0].Graphic);
        Assert.Same(copy.GetComponent<ToggleGroup>(), ct[1].Group);
        // Goes through the copy's group, which switches off ct[0]. A reference still leading to
        // the template's group would reach toggles[0] instead.
        ct[1].IsOn = true;
        Assert.False(ct[0].IsOn);
        Assert.True(toggles[0].IsOn); // the template's toggles are untouched

        Assert.Same(copy.FindChild("Content")!.Rect, copy.GetComponentInChildren<ScrollRect>()!.Content);

        var copyLabel = copy.FindChild("Label")!.GetComponent<Text>()!;
        Assert.Equal("template", copyLabel.Content);
        copyLabel.Content = "copy";
        Assert.Equal("template", label.PlainText);
        Assert.Equal("copy", copyLabel.PlainText);

        var copyDd = copy.GetComponentInChildren<Dropdown>(includeInactive: true)!;
        // Options is a mutable list: shared with the template, it would now hold three entries
        // there too.
        copyDd.Options.Add("c");
        Assert.Equal(2, dd.Options.Count);

        copy.GetComponent<HorizontalLayoutGroup>()!.Padding.Left = 50;
        Assert.Equal(5, pad.Padding.Left);
    }
}
