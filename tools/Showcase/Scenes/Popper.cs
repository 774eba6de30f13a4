using OrbLegion.Platform;

namespace OrbLegion.Showcase;

/// <summary>Hides its ball in a burst of the ball's colour every few seconds, then shows it again.</summary>
public sealed class Popper : Behaviour
{
    private float _clock;
    private bool _popped;

    public float Delay { get; set; } = 1f;

    public float Period { get; set; } = 2.8f;

    protected override void OnFrame()
    {
        _clock += Time.DeltaTime;
        var renderer = GetComponent<MeshRenderer>()!;
        if (!_popped && _clock >= Delay)
        {
            _popped = true;
            var burst = Transform.GetChild(0).GameObject.GetComponent<ParticleSystem>()!;
            var sparks = burst.Transform.GetChild(0).GameObject.GetComponent<ParticleSystem>()!;
            burst.StartColor = renderer.SharedMaterial!.Color;
            sparks.StartColor = Color.Lerp(renderer.SharedMaterial.Color, Color.White, 0.5f);
            burst.Play();
            renderer.Enabled = false;
        }
        else if (_popped && _clock >= Delay + 1.2f)
        {
            renderer.Enabled = true;
            _popped = false;
            _clock = Delay - Period;
        }
    }
}
