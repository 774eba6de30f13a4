using System.Numerics;

/// <summary>A grid of columns along x and rows along z, optionally only its rim; only as a lazy sequence.</summary>
public class BoxFormation : FormationBase
{
    public int _unitWidth = 5;
    internal int _unitDepth = 5;
    internal bool _hollow;
    internal float _nthOffset;

    public override IEnumerable<Vector3> EvaluatePoints()
    {
        var middle = new Vector3(_unitWidth * 0.5f, 0f, _unitDepth * 0.5f);
        for (var x = 0; x < _unitWidth; x++)
        {
            for (var z = 0; z < _unitDepth; z++)
            {
                if (_hollow && x != 0 && x != _unitWidth - 1 && z != 0 && z != _unitDepth - 1)
                {
                    continue;
                }
                var shift = z % 2 == 1 ? _nthOffset : 0f;
                yield return Finish(new Vector3(x + shift - middle.X, 0f, z - middle.Z));
            }
        }
    }

    public override List<Vector3> EvaluatePointList(int amount) => throw new NotImplementedException();
}
