using Engine;
using Engine.UI;

/// <summary>
/// A button's click bound in the layout to a parameterless operation of a component by name.
/// Built windows are copied from templates, and copies start without click listeners, so the
/// binding is made again when the copy wakes.
/// </summary>
public sealed class ClickBinding : Component
{
    public Button? button;
    public Component? target;
    public string method = "";

    private Action? click;

    public static ClickBinding Bind(Button button, Component target, string method)
    {
        var binding = button.GameObject.AddComponent<ClickBinding>();
        binding.button = button;
        binding.target = target;
        binding.method = method;
        return binding;
    }

    protected override void Awake()
    {
        button ??= GetComponent<Button>();
        click = Call;
        button?.OnClick.AddListener(click);
    }

    protected override void OnDestroy()
    {
        if (click is not null)
        {
            button?.OnClick.RemoveListener(click);
        }
    }

    private void Call()
    {
        if (target.Alive() && !target!.SendMessage(method))
        {
            Log.Warning("Button '" + Name + "': " + target.GetType().Name + " has no operation " + method + ".");
        }
    }
}
