/*
 * Checks that objects created while a TemplateScope is open become templates, which lookups miss
 * and whose components do not wake, while an instantiated copy is an ordinary object that wakes
 * once.
 */
using Engine;

namespace Platform.Tests.Core;

public class TemplateScopeTests
{
    public sealed class Counter : Component
    {
        public int awakes;

        protected override void Awake() => awakes++;
    }

    [Fact]
    public void Objects_made_inside_a_scope_are_templates_that_only_their_copies_run()
    {
        using var host = new HeadlessHost();
        GameObject template;
        using (TemplateScope.Open())
        {
            template = new GameObject("Root");
            var child = new GameObject("Child");
            child.Transform.SetParent(template.Transform, false);
            child.AddComponent<Counter>();
        }

        Assert.False(TemplateScope.IsOpen);
        Assert.True(template.IsTemplate);
        Assert.Null(GameObject.Find("Child"));
        Assert.Equal(0, template.GetComponentInChildren<Counter>(true)!.awakes);

        var copy = EngineObject.Instantiate(template);
        host.RunFrames(1);
        Assert.False(copy.IsTemplate);
        Assert.Equal(1, copy.GetComponentInChildren<Counter>()!.awakes);

        // Leaving the using block closed the scope, so creation is back to normal and this object
        // is no template.
        var after = new GameObject("After");
        Assert.False(after.IsTemplate);
    }
}
