/*
 * Checks that SceneWiring.Wired accepts a complete hierarchy and reports gaps in an incomplete
 * one. Built makes a canvas with a Panel and a button, leaving the reference unset and the button
 * unbound; one test fills both gaps and gets the same root back, the other expects a single
 * exception naming both.
 */
using System.Numerics;
using TumbleCrate.Content;
using TumbleCrate.Engine;
using TumbleCrate.Engine.UI;

namespace TumbleCrate.Game.Tests.Content;

public sealed class SceneWiringTests
{
    private sealed class Panel : Component
    {
        /// <summary>
        /// The null! only quiets the compiler: the field is declared non-nullable yet starts null,
        /// which is what makes it required, unlike the two nullable fields below.
        /// </summary>
        public GameObject m_view = null!;
        public Transform? m_optional = null;
        [NonSerialized] public GameObject? m_madeLater = null;

        public void keyOk() { }
    }

    private static (GameObject Root, Panel Panel, GameObject Button) Built()
    {
        var root = new GameObject("Canvas");
        root.AddComponent<RectTransform>();
        var panel = root.AddComponent<Panel>();
        var button = RectTransform.CreateElement(root, "btnok", Vector2.Zero, new Vector2(10, 10));
        button.AddComponent<UiButton>();
        return (root, panel, button);
    }

    [Fact]
    public void A_wired_hierarchy_passes_nullable_and_run_time_fields_may_stay_empty()
    {
        var (root, panel, button) = Built();
        panel.m_view = button;
        button.GetComponent<UiButton>()!.Bind(panel, nameof(Panel.keyOk));

        Assert.Same(root, SceneWiring.Wired(root));
    }

    [Fact]
    public void A_missing_reference_and_an_unbound_button_are_named_with_their_places()
    {
        var (root, _, _) = Built();

        var e = Assert.Throws<InvalidOperationException>(() => SceneWiring.Wired(root));

        Assert.Contains("Panel.m_view on 'Canvas' is not set", e.Message);
        Assert.Contains("the button 'Canvas/btnok' is not bound", e.Message);
        Assert.DoesNotContain("m_optional", e.Message);
        Assert.DoesNotContain("m_madeLater", e.Message);
    }
}
