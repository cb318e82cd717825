/*
 * Follows the consent flow from unknown status through an update, the form and the player's choice
 * to the state file that carries it into the next run. An update must be answered before a form
 * can be shown, and the helpers step the scope until such an answer or a form appears. Pressing a
 * button on the top system screen plays the part of the player. A new install on the same folder
 * acts as a restart, which shows what was really stored. Settings strings inject failures, delays
 * and automatic answers.
 */
using Pemberloo.Engine;
using Pemberloo.Platform.Consent;
using Pemberloo.Platform.Screens;
using Pemberloo.Platform.Tests.Threading;

namespace Pemberloo.Platform.Tests.Consent;

public class ConsentTests
{
    /// <summary>Result of one consent step: done, its error, and the thread it came on.</summary>
    private sealed class Step
    {
        public bool Done;
        public FormError? Error;
        public int Thread;

        /// <summary>
        /// Done is set last, so a test that stops on it finds the error and thread already filled
        /// in.
        /// </summary>
        public Action<FormError?> Callback => e =>
        {
            Error = e;
            Thread = Environment.CurrentManagedThreadId;
            Done = true;
        };
    }

    /// <summary>
    /// Returns once the update was answered, whether or not it succeeded, so callers that care must
    /// look at Error.
    /// </summary>
    private static Step Update(PlatformScope scope, ConsentRequestParameters? request = null)
    {
        var s = new Step();
        ConsentInformation.Update(request ?? new ConsentRequestParameters(), s.Callback);
        Assert.True(scope.RunUntil(() => s.Done, 10f), "the update was never answered");
        return s;
    }

    /// <summary>
    /// Stops at whichever comes first, the callback or the form on screen. When a form is expected
    /// the returned step is normally still pending, and the caller has to press a button or wait
    /// for an automatic answer to complete it.
    /// </summary>
    private static Step ShowIfRequired(PlatformScope scope, bool expectForm)
    {
        var s = new Step();
        ConsentForm.LoadAndShowConsentFormIfRequired(s.Callback);
        Assert.True(scope.RunUntil(() => s.Done || SystemScreens.Find(ConsentForm.ScreenKind) is not null, 10f));
        Assert.Equal(expectForm, SystemScreens.Find(ConsentForm.ScreenKind) is not null);
        return s;
    }

    /// <summary>
    /// Installs the services again on the same data folder, like a new run of the game. What
    /// survives has to come from the stored state, not from the settings, which are replaced too.
    /// </summary>
    private static void Restart(PlatformScope scope, string? settings = null)
    {
        PlatformServices.Install(new PlatformOptions { DataFolder = scope.Folder, ConsentSettings = settings });
    }

    [Fact]
    public void In_the_EEA_consent_is_required_given_on_the_form_and_remembered_across_runs()
    {
        using var scope = new PlatformScope();
        var events = new EventLog();
        new GameObject("recorder").AddComponent<PauseRecorder>().Events = events;
        Assert.Equal(ConsentStatus.Unknown, ConsentInformation.ConsentStatus);

        var update = Update(scope);
        Assert.Null(update.Error);
        Assert.Equal(scope.MainThreadId, update.Thread);
        Assert.Equal(ConsentStatus.Required, ConsentInformation.ConsentStatus);
        Assert.Equal(PrivacyOptionsRequirementStatus.Required, ConsentInformation.PrivacyOptionsRequirementStatus);
        Assert.False(ConsentInformation.CanRequestAds());

        var form = ShowIfRequired(scope, expectForm: true);
        Assert.False(form.Done);
        Assert.True(SystemScreens.CapturesInput);
        // The press closes the form and runs the callback before it returns, so the checks below
        // need no further steps.
        Assert.True(SystemScreens.Top!.Press(ConsentForm.ConsentLabel));
        Assert.True(form.Done);
        Assert.Null(form.Error);
        Assert.Equal(scope.MainThreadId, form.Thread);
        Assert.Null(SystemScreens.Top);
        Assert.Equal(ConsentStatus.Obtained, ConsentInformation.ConsentStatus);
        Assert.Equal(ConsentChoice.Personalised, ConsentInformation.Choice);
        Assert.True(ConsentInformation.CanRequestAds());
        // Gives the recorder two frames in which a pause or resume would have reached it.
        scope.Step(2);
        Assert.Empty(events.Names); // the consent form is a dialog: the application does not pause

        Restart(scope);
        Assert.Equal(ConsentStatus.Obtained, ConsentInformation.ConsentStatus);
        Assert.True(ConsentInformation.CanRequestAds());
        // A fresh update would make consent required for a new player, but it must not undo the
        // answer already stored.
        Assert.Null(Update(scope).Error);
        Assert.Equal(ConsentStatus.Obtained, ConsentInformation.ConsentStatus);
        var again = ShowIfRequired(scope, expectForm: false);
        Assert.True(again.Done);
        Assert.Null(again.Error);
    }

    [Fact]
    public void Manage_options_leads_to_a_choice_and_back_and_the_privacy_form_changes_it()
    {
        using var scope = new PlatformScope();
        Update(scope);
        var form = ShowIfRequired(scope, expectForm: true);
        var consent = SystemScreens.Top!;
        // Manage options puts a second screen on top of the first. Back has to uncover the same
        // consent screen object, and a final choice has to close both, which is why the count
        // drops to 0 below.
        Assert.True(consent.Press(ConsentForm.ManageLabel));
        Assert.True(SystemScreens.Top!.Press(ConsentForm.BackLabel));
        Assert.Same(consent, SystemScreens.Top);
        Assert.True(consent.Press(ConsentForm.ManageLabel));
        Assert.True(SystemScreens.Top!.Press(ConsentForm.BasicLabel));
        Assert.Equal(0, SystemScreens.Count);
        Assert.True(form.Done);
        Assert.Equal(ConsentChoice.NonPersonalised, ConsentInformation.Choice);
        Assert.Equal(ConsentStatus.Obtained, ConsentInformation.ConsentStatus);
        Assert.True(ConsentInformation.CanRequestAds(), "declining still lets basic ads be requested");

        var options = new Step();
        // Unlike the form shown if required, this one opens even though consent was already
        // obtained, and it overwrites the earlier choice.
        ConsentForm.ShowPrivacyOptionsForm(options.Callback);
        Assert.True(scope.RunUntil(() => SystemScreens.Top is not null, 10f));
        Assert.Equal("Privacy options", SystemScreens.Top!.Title);
        Assert.True(SystemScreens.Top.Press(ConsentForm.ConsentLabel));
        Assert.True(options.Done);
        Assert.Null(options.Error);
        Assert.Equal(ConsentChoice.Personalised, ConsentInformation.Choice);
    }

    [Fact]
    public void Outside_the_EEA_or_under_age_no_consent_is_needed_and_no_form_is_shown()
    {
        using var scope = new PlatformScope();
        Update(scope, new ConsentRequestParameters { ConsentDebugSettings = new ConsentDebugSettings { DebugGeography = DebugGeography.NotEEA } });
        Assert.Equal(ConsentStatus.NotRequired, ConsentInformation.ConsentStatus);
        Assert.True(ConsentInformation.CanRequestAds());
        ShowIfRequired(scope, expectForm: false);

        var options = new Step();
        // Where no consent is needed there are no privacy options to show, so the call answers an
        // InvalidOperation error instead of opening a screen.
        ConsentForm.ShowPrivacyOptionsForm(options.Callback);
        Assert.True(scope.RunUntil(() => options.Done, 10f));
        Assert.Equal(FormError.InvalidOperation, options.Error!.ErrorCode);
        Assert.Null(SystemScreens.Top);

        // This request leaves out the debug geography, and a plain request gives Required in the
        // other tests. The age tag alone therefore has to bring about NotRequired.
        Update(scope, new ConsentRequestParameters { TagForUnderAgeOfConsent = true });
        Assert.Equal(ConsentStatus.NotRequired, ConsentInformation.ConsentStatus);
        Assert.Equal(PrivacyOptionsRequirementStatus.NotRequired, ConsentInformation.PrivacyOptionsRequirementStatus);
    }

    [Theory]
    [InlineData("offline", "network is not reachable")]
    [InlineData("fail=update", "injected by fail=update")]
    public void A_failed_update_answers_a_message_for_the_player_and_changes_nothing(string how, string text)
    {
        // "offline" is a marker for the platform option, while the other case is passed on as a
        // consent settings string.
        using var scope = new PlatformScope(how == "offline" ? new PlatformOptions { Offline = true } : new PlatformOptions { ConsentSettings = how });
        var update = Update(scope);
        Assert.NotNull(update.Error);
        Assert.Contains(text, update.Error!.Message);
        Assert.Equal(ConsentStatus.Unknown, ConsentInformation.ConsentStatus);
        // A failed update must not write a state file either, or the next run would start from
        // something other than unknown.
        Assert.False(File.Exists(scope.File(ConsentInformation.FileName)));
    }

    [Fact]
    public void A_form_that_fails_to_load_or_comes_before_an_update_answers_an_error()
    {
        using var scope = new PlatformScope(new PlatformOptions { ConsentSettings = "fail=form" });
        // No update has been made yet, so the order error is expected here even though fail=form
        // is set. The injected load failure shows only after the update below.
        var early = ShowIfRequired(scope, expectForm: false);
        Assert.Equal(FormError.InvalidOperation, early.Error!.ErrorCode);

        Assert.Null(Update(scope).Error);
        var failed = ShowIfRequired(scope, expectForm: false);
        Assert.Equal(FormError.InternalError, failed.Error!.ErrorCode);
        Assert.Contains("could not be loaded", failed.Error.Message);
        // The failed form leaves the status as it was, so the player can still be asked later.
        Assert.Equal(ConsentStatus.Required, ConsentInformation.ConsentStatus);
    }

    [Fact]
    public void Reset_forgets_the_stored_consent()
    {
        using var scope = new PlatformScope(new PlatformOptions { ConsentSettings = "answer=decline" });
        Update(scope);
        // The form does come up under answer=decline and then presses its own button, so it is
        // first expected on screen and only afterwards waited for.
        var form = ShowIfRequired(scope, expectForm: true);
        Assert.True(scope.RunUntil(() => form.Done, 10f), "the form answers itself");
        Assert.Equal(ConsentChoice.NonPersonalised, ConsentInformation.Choice);
        Assert.True(File.Exists(scope.File(ConsentInformation.FileName)));

        ConsentInformation.Reset();
        Assert.Equal(ConsentStatus.Unknown, ConsentInformation.ConsentStatus);
        Assert.Equal(PrivacyOptionsRequirementStatus.Unknown, ConsentInformation.PrivacyOptionsRequirementStatus);
        Assert.False(ConsentInformation.CanRequestAds());
        Assert.False(File.Exists(scope.File(ConsentInformation.FileName)));
        // The restart proves that the reset also reached the disk, since a leftover file would
        // bring the old status back.
        Restart(scope);
        Assert.Equal(ConsentStatus.Unknown, ConsentInformation.ConsentStatus);
    }

    [Fact]
    public void A_damaged_state_file_is_reported_kept_aside_and_replaced_by_fresh_state()
    {
        using var scope = new PlatformScope();
        var path = scope.File(ConsentInformation.FileName);
        // The damage is done after the scope is set up but before the status is first read, and
        // that read is what must notice it.
        File.WriteAllText(path, "{ this is not json");
        Assert.Equal(ConsentStatus.Unknown, ConsentInformation.ConsentStatus);
        Assert.Equal(1, scope.Log.Count(path));
        // The unreadable text is kept next to the state file with .bad added to its name, so
        // nothing is lost when fresh state is written.
        Assert.Equal("{ this is not json", File.ReadAllText(path + ".bad"));
        Update(scope);
        Assert.Equal(ConsentStatus.Required, ConsentInformation.ConsentStatus);
    }

    [Fact]
    public void An_unwritable_data_folder_is_reported_once_and_consent_still_works_for_the_run()
    {
        using var scope = new PlatformScope();
        var blocker = scope.File("not-a-folder");
        File.WriteAllText(blocker, "");
        PlatformData.FolderOverride = Path.Combine(blocker, "data"); // a folder below a file cannot exist
        Update(scope);
        ShowIfRequired(scope, expectForm: true);
        SystemScreens.Top!.Press(ConsentForm.ConsentLabel);
        Assert.Equal(ConsentStatus.Obtained, ConsentInformation.ConsentStatus);
        // Both the update and the player's choice change the state, but the failed writes may add
        // only one error line. The choice itself stays valid in memory.
        var lines = scope.Log.Entries.Where(e => e.Level == LogLevel.Error && e.Message.Contains(ConsentInformation.FileName)).ToArray();
        Assert.Single(lines);
        Assert.Contains("cannot write", lines[0].Message);
    }

    [Fact]
    public void Steps_take_their_latency_and_unknown_settings_are_reported_by_name()
    {
        // One valid entry sits among two bad ones: an unknown name and a known name with an
        // unknown value. The bad ones are reported and the latency still applies.
        using var scope = new PlatformScope(new PlatformOptions { ConsentSettings = "latency=0.5,colour=blue,answer=maybe" });
        Assert.Contains(scope.Log.Messages, m => m.Contains("'colour=blue'"));
        Assert.Contains(scope.Log.Messages, m => m.Contains("'answer=maybe'"));
        Assert.Equal(0.5f, ConsentInformation.Settings.LatencySeconds);
        var s = new Step();
        ConsentInformation.Update(new ConsentRequestParameters(), s.Callback);
        // With a latency of 0.5 the step must be open after 0.45 and answered after 0.45 + 0.1 =
        // 0.55.
        scope.Run(0.45f);
        Assert.False(s.Done);
        scope.Run(0.1f);
        Assert.True(s.Done);
    }
}
