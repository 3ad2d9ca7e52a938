using Hoistcraft.Engine.UI;

namespace Hoistcraft;

/// <summary>A button that acts as clicked once per frame while it is held, besides the normal click on release.</summary>
public class HoldedButton : Button
{
    public bool Holded { get; private set; }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        Holded = true;
    }

    public override void OnPointerUp(PointerEventData e)
    {
        base.OnPointerUp(e);
        Holded = false;
    }

    public override void OnPointerExit(PointerEventData e)
    {
        base.OnPointerExit(e);
        Holded = false;
    }

    protected override void OnUpdate()
    {
        if (Holded) OnClick.Invoke();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Holded = false;
    }
}
