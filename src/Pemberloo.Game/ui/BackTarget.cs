namespace Pemberloo.Game.Ui;

/// <summary>
/// Marks a button as the way out of its panel (close, no thanks, leave): the back key presses the
/// top-most such button that the pointer could press, so Back does what that button does.
/// </summary>
public sealed class BackTarget : Behaviour
{
    private static readonly List<BackTarget> Active = new(16);

    public Button? button;

    /// <summary>Every back target on an active object.</summary>
    internal static IReadOnlyList<BackTarget> All => Active;

    /// <summary>Marks <paramref name="button"/> as its panel's way out; answers the button.</summary>
    public static Button Mark(Button button)
    {
        var target = button.gameObject.GetComponent<BackTarget>() ?? button.gameObject.AddComponent<BackTarget>();
        target.button = button;
        return button;
    }

    protected override void Awake() => button ??= GetComponent<Button>();

    protected override void OnEnable()
    {
        if (!Active.Contains(this)) Active.Add(this);
    }

    protected override void OnDisable() => Active.Remove(this);

    protected override void OnDestroy() => Active.Remove(this);
}
