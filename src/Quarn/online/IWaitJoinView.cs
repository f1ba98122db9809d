using Quarn.Model;
using Quarn.Record;
namespace Quarn.Online;

/// <summary>The wait-for-opponent view as the supervision drives it.</summary>
public interface IWaitJoinView
{
    bool Shown { get; }

    /// <summary>Brings the view to the front and shows it.</summary>
    void Show();

    void Hide();
}
