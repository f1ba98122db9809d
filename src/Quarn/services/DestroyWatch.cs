using Quarn.Ui;

namespace Quarn.Services;

/// <summary>
/// An empty child that tells its owner's behaviour when the owner's subtree is destroyed,
/// so a behaviour can give back what it holds (the gyroscope count) however the view goes.
/// </summary>
internal sealed class DestroyWatch : View
{
    private Action? _onDestroy;

    public DestroyWatch(Action onDestroy) : base("DestroyWatch")
    {
        _onDestroy = onDestroy;
        IgnoreLayout = true;
        SizeDelta = System.Numerics.Vector2.Zero;
    }

    /// <summary>Drops the callback and removes the watch.</summary>
    public void Forget()
    {
        _onDestroy = null;
        Destroy();
    }

    protected override void OnDestroy()
    {
        var a = _onDestroy;
        _onDestroy = null;
        a?.Invoke();
    }
}
