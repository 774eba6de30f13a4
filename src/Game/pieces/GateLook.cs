using OrbLegion.Platform;

namespace OrbLegion.Game.Pieces;

/// <summary>
/// One gate's look once its row is spent: the gate taken flashes white, a gate not taken greys out
/// and loses its number; a moment later the whole frame goes, so that the camera, behind the
/// army, sees the army and not the frames it has left.
/// </summary>
public sealed class GateLook : Behaviour
{
    /// <summary>How long the taken gate's flash lasts, and the frames stand spent, seconds.</summary>
    public const float FlashSeconds = 0.35f;

    internal MeshRenderer? panel;
    internal MeshRenderer? strip;
    internal WorldText? number;
    internal Material? flash;
    internal Material? spent;

    private float _flashLeft = -1f;

    /// <summary>Whether the row has been spent.</summary>
    public bool IsSpent { get; private set; }

    public void Spend(bool taken)
    {
        IsSpent = true;
        _flashLeft = FlashSeconds;
        if (taken)
        {
            panel?.SharedMaterial = flash;
            strip?.SharedMaterial = flash;
            if (number is not null)
            {
                number.Size *= 1.35f;
            }
            return;
        }
        panel?.SharedMaterial = spent;
        strip?.SharedMaterial = spent;
        number?.GameObject.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (_flashLeft < 0f)
        {
            return;
        }
        _flashLeft -= Time.DeltaTime;
        if (_flashLeft < 0f)
        {
            GameObject.SetActive(false);
        }
    }
}
