namespace Pemberloo.Game.Runner;

/// <summary>A gem: five more gems, a gain effect, then the gem is gone.</summary>
public sealed class Gem : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!Contact.IsPlayer(other)) return;
        var gm = GameManager.Instance;
        if (gm is null) return;
        gm.gemCount += 5;
        RunCoroutine(GoodEffect(other));
    }

    /// <summary>Hides the gem at once; the gem is destroyed when the effect ends (it stays when there is no player).</summary>
    public IEnumerator GoodEffect(Collider other)
    {
        HideMesh();
        return FlashEffects.Flash(Contact.PlayerOf(other), FlashEffects.Kind.Gain, startParticle: false,
            destroyAtEnd: gameObject);
    }

    /// <summary>
    /// Hides only the mesh, because the object must stay active for about another second to run the
    /// flash.
    /// </summary>
    private void HideMesh()
    {
        var mesh = transform.childCount > 0 ? transform.GetChild(0).GetComponent<MeshRenderer>() : null;
        if (mesh is not null) mesh.enabled = false;
    }
}
