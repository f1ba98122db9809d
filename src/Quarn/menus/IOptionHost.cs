using Quarn.Storage;

namespace Quarn.Menus;

/// <summary>What the option panel needs from the controller.</summary>
public interface IOptionHost
{
    /// <summary>The one preferences record; the panel changes it directly.</summary>
    Preferences preferences { get; }

    /// <summary>The product version the player sees ("0.20.0").</summary>
    string AppVersion { get; }

    /// <summary>The build's version code ("20").</summary>
    string BuildVersion { get; }

    /// <summary>The version of the stored data this controller writes.</summary>
    string version { get; }

    /// <summary>The room service's game version ("0.20").</summary>
    string ProtocolVersion { get; }

    /// <summary>The setting "Staff:Controls": the free pass and the coin field are shown only then.</summary>
    bool StaffControls { get; }

    /// <summary>Sharing text goes to the store link of this platform.</summary>
    bool Android { get; }

    /// <summary>Opens web page <paramref name="book"/> (0 quick guide, 1 rules, 2 manual) from the screen of <paramref name="from"/>.</summary>
    void OpenOnlineDocument(Quarn.Ui.View from, int book);

    /// <summary>Hands a text to the platform's sharing (the clipboard on the desktop, with a notice).</summary>
    void Share(Quarn.Ui.View from, string text);

    /// <summary>The tilt setting changed: the background looks for its rest position again.</summary>
    void RestartTiltDetection();

    /// <summary>The language changed: the online panels are made again in it.</summary>
    void RebuildOnlinePanels();

    /// <summary>Saves the preferences (and flushes the store).</summary>
    void SavePreferences();

    /// <summary>
    /// The panel is gone: back to the title screen under <paramref name="parent"/>, straight to the
    /// main menu when <paramref name="skip"/>, built afresh (new language, tilt) when <paramref name="rebuild"/>.
    /// </summary>
    void OptionClosed(Quarn.Ui.View parent, bool skip, bool rebuild);
}
