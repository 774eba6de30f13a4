using System.Numerics;

/// <summary>A formation still to be written: both operations fail as not implemented.</summary>
public class CircularFormation : FormationBase
{
    public override IEnumerable<Vector3> EvaluatePoints() => throw new NotImplementedException();

    public override List<Vector3> EvaluatePointList(int amount) => throw new NotImplementedException();
}
