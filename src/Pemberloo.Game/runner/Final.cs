using Pemberloo.Game.Common;
using Pemberloo.Game.Ui;

namespace Pemberloo.Game.Runner;

/// <summary>The finish line: stops the card, poses camera and card, applause and confetti, then the ending panel.</summary>
public sealed class Final : Behaviour
{
    public List<ParticleSystem> confetties = new();
    public Transform? camerapos;
    public Transform? playerpos;

    private bool _endLogged;

    /// <summary>The confetti's particle buffers are made with the course, not in the frame of the finish.</summary>
    protected override void Start()
    {
        foreach (var confetti in confetties)
            if (confetti) confetti.ReserveParticles();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        RunCoroutine(Ending(other));
    }

    public IEnumerator Ending(Collider other)
    {
        var p = Contact.PlayerOf(other);
        if (p is null) yield break;
        if (!_endLogged && GameManager.Instance is { } course)
        {
            // The card can enter the line more than once; the stage ends once.
            _endLogged = true;
            Debug.Log($"Stage {course.imageNum + 1} finished at level {course.currentLevel}.");
            // The run's gems go into the balance here, whichever way out of the ending the player takes.
            if (course.BankCourseGems()) Debug.Log($"Banked {course.bankedGems} gems; balance {course.gems}.");
        }
        if (p.audio is not null)
        {
            p.audio.clip = p.ClapSound;
            p.audio.Play();
        }
        p.IsStart = false;
        if (p.follower is not null) p.follower.follow = false;
        if (p.mainCamera is not null && camerapos is not null)
        {
            var cam = p.mainCamera.transform;
            cam.SetParent(null, worldPositionStays: true);
            cam.position = camerapos.position;
            cam.rotation = camerapos.rotation;
        }
        if (playerpos is not null)
        {
            p.transform.position = playerpos.position;
            p.transform.rotation = playerpos.rotation;
        }
        p.anim?.SetBool("Final", true);
        foreach (var confetti in confetties)
            if (confetti) confetti.gameObject.SetActive(true);
        yield return YieldInstructionCache.WaitForSecondsRealtime(3f);
        var gm = GameManager.Instance;
        var hub = gm?.GetComponent<UIManager>() ?? UIManager.Instance;
        if (gm is null || hub is null) yield break;
        var panel = gm.currentLevel is 2 or 3 ? hub.EngindUI : hub.EndingUITwo;
        panel?.SetActive(true);
    }
}
