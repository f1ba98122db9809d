namespace Quarn.Ui;

/// <summary>
/// Something attached to a view that runs with it (an animator, a tilt effect): updated right after
/// its view's own Update, found with <see cref="View.GetComponent{T}"/>.
/// </summary>
public abstract class Behaviour
{
    public View? Owner { get; private set; }

    public bool Enabled { get; set; } = true;

    internal void Attach(View owner)
    {
        Owner = owner;
        OnAttach();
    }

    internal void Detach()
    {
        OnDetach();
        Owner = null;
    }

    protected virtual void OnAttach() { }
    protected virtual void OnDetach() { }

    protected internal virtual void Update(float dt) { }
}
