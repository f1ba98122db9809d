namespace Quarn.Ui.Layout;

/// <summary>Runs the two layout steps over the active tree: sizes bottom-up, then placement top-down.</summary>
internal static class LayoutPass
{
    public static void Run(View root)
    {
        Calculate(root);
        Apply(root);
    }

    private static void Calculate(View v)
    {
        if (!v.Active || v.IsDestroying) return;
        for (var i = 0; i < v.ChildCount; i++) Calculate(v.GetChild(i));
        if (v is not LayoutGroup { LayoutEnabled: false }) v.CalculateLayout();
    }

    private static void Apply(View v)
    {
        if (!v.Active || v.IsDestroying) return;
        if (v is not LayoutGroup { LayoutEnabled: false }) v.ApplyLayout();
        for (var i = 0; i < v.ChildCount; i++) Apply(v.GetChild(i));
    }
}
