using System.Numerics;
using Plumo.Engine;

/// <summary>
/// Reward coins made once and reused between flights: the looks are taken in turn, each coin hidden until it is
/// taken and hidden again when it is given back. Main thread.
/// </summary>
public sealed class CoinPool
{
    public const float RestScale = 0.24f;

    private readonly Queue<SceneObject> m_idle = new();
    private readonly List<SceneObject> m_all = [];

    public CoinPool(SceneObject parent, IReadOnlyList<SceneObject> looks, int count)
    {
        for (var i = 0; i < count && looks.Count > 0; i++)
        {
            var coin = SceneObject.Instantiate(looks[i % looks.Count], parent);
            coin.Transform.LocalScale = new Vector3(RestScale);
            coin.Transform.LocalEulerAngles = Vector3.Zero;
            coin.SetActive(false);
            m_idle.Enqueue(coin);
            m_all.Add(coin);
        }
    }

    public int Count => m_all.Count;

    public int Idle => m_idle.Count;

    /// <summary>Shows a free coin at <paramref name="localPosition"/> with its pop; false when every coin is flying.</summary>
    public bool TryTake(Vector3 localPosition, out SceneObject coin)
    {
        if (!m_idle.TryDequeue(out coin!)) return false;
        var t = coin.Transform;
        t.LocalPosition = localPosition;
        t.LocalScale = new Vector3(RestScale);
        coin.SetActive(true);
        t.ScaleTo(0.5f, 0.1f).SetEase(Ease.OutBack).OnComplete(() => t.ScaleTo(0.2f, 0.1f).SetEase(Ease.InBack));
        return true;
    }

    public void Return(SceneObject coin)
    {
        if (!coin.ActiveSelf) return;
        coin.SetActive(false);
        m_idle.Enqueue(coin);
    }

    /// <summary>Stops every flight and gives all coins back (the overlay is hidden).</summary>
    public void ReturnAll()
    {
        foreach (var coin in m_all)
        {
            coin.Transform.KillTweens();
            Return(coin);
        }
    }
}
