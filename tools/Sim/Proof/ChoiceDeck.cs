using OrbLegion.Platform;

namespace OrbLegion.Sim.Proof;

/// <summary>
/// Deals the soak's choices from the seed: every five runs see each choice once, in a shuffled
/// order, so a short soak meets them all. A course that cannot be lost takes the next card that
/// does not need a loss; the loss waits for a course that has one.
/// </summary>
public sealed class ChoiceDeck(GameRandom random)
{
    private readonly List<SoakChoice> _cards = [];

    public static bool NeedsLoss(SoakChoice choice) => choice is SoakChoice.Retry or SoakChoice.Skip;

    public SoakChoice Draw(bool canLose)
    {
        while (true)
        {
            if (_cards.Count == 0 || (!canLose && _cards.All(NeedsLoss)))
            {
                Refill();
            }
            var i = _cards.FindIndex(c => canLose || !NeedsLoss(c));
            if (i >= 0)
            {
                var card = _cards[i];
                _cards.RemoveAt(i);
                return card;
            }
        }
    }

    private void Refill()
    {
        var fresh = Enum.GetValues<SoakChoice>().ToList();
        // Fisher-Yates from the seed.
        for (var i = fresh.Count - 1; i > 0; i--)
        {
            var j = random.Range(0, i + 1);
            (fresh[i], fresh[j]) = (fresh[j], fresh[i]);
        }
        _cards.AddRange(fresh);
    }
}
