using System.Numerics;
using Chute.Engine.Core;

namespace Chute.Game.Flow;

/// <summary>
/// The reward's coin fly-in: <see cref="coinCount"/> coins pop up around <see cref="spawnPoint"/>, a little apart in
/// time, and each flies to <see cref="target"/> along <see cref="flyCurve"/>. When the last one lands,
/// <see cref="OnComplete"/> runs (the panel pays out there). Coins fly on game time.
/// </summary>
public sealed class CoinFlyEffect : Component
{
    public Prefab? coinPrefab;
    public int coinCount = 10;
    public Transform? spawnPoint;
    public Transform? target;
    public float scatterRadius = 2.0f;
    public float minFlyTime = 0.4f;
    public float maxFlyTime = 0.8f;
    public float spawnInterval = 0.05f;

    /// <summary>Progress along the flight for a share of its time, 0 … 1; flat at both ends unless the scene sets another.</summary>
    public Func<float, float> flyCurve = SmoothStep;

    public List<SceneObject> activeCoins = [];
    public Action? OnComplete;
    public int coinsArrived;

    public static float SmoothStep(float t) => t * t * (3 - 2 * t);

    public void PlayEffect() => StartCoroutine(SpawnCoins(), nameof(SpawnCoins));

    private IEnumerator<object?> SpawnCoins()
    {
        for (int i = 0; i < coinCount; i++)
        {
            if (coinPrefab == null || spawnPoint == null) yield break;
            var p = World.Random.insideUnitSphere;
            // Never below the spawn point: the coins burst upward before they fly.
            var position = spawnPoint.position + new Vector3(p.X * scatterRadius, MathF.Abs(p.Y * scatterRadius), p.Z * scatterRadius);
            var coin = World.Instantiate(coinPrefab, position, Quaternion.Identity, transform);
            coin.SetActive(true);
            activeCoins.Add(coin);
            StartCoroutine(CoinFly(coin), nameof(CoinFly));
            yield return new WaitForSeconds(spawnInterval);
        }
    }

    private IEnumerator<object?> CoinFly(SceneObject coin)
    {
        var start = coin.transform.position;
        var end = target != null ? target.position : start;
        float flyTime = World.Random.Range(minFlyTime, maxFlyTime);
        float elapsed = 0;
        while (elapsed < flyTime)
        {
            elapsed += Time.deltaTime;
            float t = Mathf.Clamp01(flyCurve(elapsed / flyTime));
            coin.transform.position = start + (end - start) * t;
            yield return null;
        }
        coin.transform.position = end;
        coinsArrived++;
        World.Destroy(coin, 0.1f);
        if (coinsArrived < coinCount) yield break;
        yield return new WaitForSeconds(0.2f);
        OnComplete?.Invoke();
    }

    /// <summary>Removes every coin still in the air and starts the count again.</summary>
    public void Clear()
    {
        foreach (var coin in activeCoins)
            if (coin.IsAlive) World.Destroy(coin);
        activeCoins.Clear();
        coinsArrived = 0;
    }
}
