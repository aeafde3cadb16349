using System.Numerics;

namespace DiceTable.Control;

/// <summary>A display ordering of the six faces, six screen positions and a predictor; holds the references it is given.</summary>
public sealed class ResultBuilder
{
    private readonly int[] permutation;
    private readonly Vector2[] positions;
    private readonly Func<int[], int> predictor;

    public ResultBuilder(int[] permutation, Vector2[] positions, Func<int[], int> predictor)
    {
        this.permutation = permutation;
        this.positions = positions;
        this.predictor = predictor;
    }

    internal int[] Permutation => permutation;

    public int ValueAt(int index) => permutation[index];

    public int IndexOf(int value) => Array.IndexOf(permutation, value);

    public Vector2 PositionAt(int index) => positions[index];

    public int Predict(int[] lastResult) => predictor(lastResult);
}
