using Pemberloo.Engine;
using Pemberloo.Platform.Screens;

namespace Pemberloo.Platform.Consent;

/// <summary>
/// The consent form and the privacy options form, shown as system screens with three choices:
/// "Consent", "Do not consent" and "Manage options" (which leads to "Allow personalised ads",
/// "Basic ads only" and "Back"). Either answer obtains consent; the choice is stored. The forms
/// are dialogs over the game and do not pause the application. Callbacks run on the main thread
/// once the form was dismissed (or the step failed).
/// </summary>
public static class ConsentForm
{
    public const string ScreenKind = "consent";
    public const string ConsentLabel = "Consent";
    public const string DeclineLabel = "Do not consent";
    public const string ManageLabel = "Manage options";
    public const string PersonalisedLabel = "Allow personalised ads";
    public const string BasicLabel = "Basic ads only";
    public const string BackLabel = "Back";

    /// <summary>Shows the consent form when the state requires one; <paramref name="onDismissed"/> gets none or the error.</summary>
    public static void LoadAndShowConsentFormIfRequired(Action<FormError?> onDismissed)
    {
        ArgumentNullException.ThrowIfNull(onDismissed);
        ConsentInformation.Schedule(() =>
        {
            var status = ConsentInformation.ConsentStatus;
            if (status == ConsentStatus.Unknown)
                Fail(onDismissed, FormError.InvalidOperation, "The consent form is not available: request a consent information update first.");
            else if (status != ConsentStatus.Required)
                ConsentInformation.Invoke("consent form", onDismissed, null);
            else Show("Pemberloo values your privacy", onDismissed);
        });
    }

    /// <summary>Shows the privacy options form (only while privacy options are required).</summary>
    public static void ShowPrivacyOptionsForm(Action<FormError?> onDismissed)
    {
        ArgumentNullException.ThrowIfNull(onDismissed);
        ConsentInformation.Schedule(() =>
        {
            if (ConsentInformation.PrivacyOptionsRequirementStatus != PrivacyOptionsRequirementStatus.Required)
                Fail(onDismissed, FormError.InvalidOperation, "The privacy options form is not available: privacy options are not required.");
            else Show("Privacy options", onDismissed);
        });
    }

    private static void Show(string title, Action<FormError?> onDismissed)
    {
        var settings = ConsentInformation.Settings;
        if (SystemScreens.Find(ScreenKind) is not null)
            Fail(onDismissed, FormError.InvalidOperation, "A consent form is already on screen.");
        else if (Application.internetReachability == NetworkReachability.NotReachable)
            Fail(onDismissed, FormError.NetworkError, "The consent form could not be loaded: the network is not reachable.");
        else if (settings.Fail == ConsentFailure.Form)
            Fail(onDismissed, FormError.InternalError, "The consent form could not be loaded (injected by fail=form).");
        else
        {
            var form = new SystemScreen(ScreenKind, title,
                "Pemberloo and its advertising partners would like to use data from this device to show ads that suit you and to measure them. " +
                "You can change your choice at any time in the privacy options.", pausesApplication: false);
            SystemScreen? options = null;
            void Answer(ConsentChoice choice)
            {
                ConsentInformation.RecordChoice(choice);
                if (options is not null) SystemScreens.Remove(options);
                SystemScreens.Remove(form);
                Debug.Log($"Consent form answered: {choice}.");
                ConsentInformation.Invoke("consent form", onDismissed, null);
            }
            form.AddButton(ConsentLabel, () => Answer(ConsentChoice.Personalised));
            form.AddButton(DeclineLabel, () => Answer(ConsentChoice.NonPersonalised));
            form.AddButton(ManageLabel, () =>
            {
                options = new SystemScreen(ScreenKind + "-options", "Manage options",
                    "Personalised ads use what you do in Pemberloo to choose ads. Basic ads use only the context of the game.", pausesApplication: false);
                options.AddButton(PersonalisedLabel, () => Answer(ConsentChoice.Personalised));
                options.AddButton(BasicLabel, () => Answer(ConsentChoice.NonPersonalised));
                options.AddButton(BackLabel, () => SystemScreens.Remove(options));
                SystemScreens.Push(options);
            });
            switch (settings.Answer)
            {
                case ConsentAutoAnswer.Consent: form.SetAutoAnswer(static s => s.Press(ConsentLabel)); break;
                case ConsentAutoAnswer.Decline: form.SetAutoAnswer(static s => s.Press(DeclineLabel)); break;
            }
            SystemScreens.Push(form);
        }
    }

    private static void Fail(Action<FormError?> onDismissed, int code, string message) =>
        ConsentInformation.Invoke("consent form", onDismissed, new FormError(code, message));
}
