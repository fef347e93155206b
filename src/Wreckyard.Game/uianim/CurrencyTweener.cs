using System.Collections;
using Wreckyard.Engine;
using Wreckyard.Engine.Tweening;
using Wreckyard.Engine.UI;

namespace Wreckyard.Game;

/// <summary>A burst of currency icons that fly, one per frame, to a target (the balance they add to).</summary>
public class CurrencyTweener : MonoBehaviour
{
    public RectTransform? targetTransform;
    public Prefab? currencyPrefab;
    public int currencyAmount = 50;
    public List<RectTransform> currencyPool = new();

    protected override void OnEnable() => currencyPool = new List<RectTransform>();

    // Put away mid-flight, the burst goes with it: a later showing starts a clean one.
    protected override void OnDisable()
    {
        foreach (var icon in currencyPool)
            if (icon) Object.Destroy(icon.gameObject);
        currencyPool.Clear();
    }

    /// <summary>For a control: makes the icons and sends them flying after a second.</summary>
    public void AddCurrency()
    {
        if (currencyPrefab is null || targetTransform is null) return;
        for (int i = 0; i < currencyAmount; i++)
        {
            var icon = Object.Instantiate(currencyPrefab, transform);
            if (icon.transform is RectTransform rt) currencyPool.Add(rt);
        }
        Debug.Log("Currency target: " + targetTransform.anchoredPosition);
        StartCoroutine(Fly());
    }

    // Each icon lands on the target's middle wherever the target sits on the screen (its own
    // anchored position says nothing about that), and goes once it has landed: the balance it
    // joined shows the coins from then on.
    private IEnumerator Fly()
    {
        yield return new WaitForSecondsRealtime(1f);
        var flying = currencyPool.ToArray();
        for (int i = 0; i < flying.Length; i++)
        {
            var icon = flying[i];
            if (!icon || targetTransform is null || !targetTransform) continue;
            var box = targetTransform.rect;
            var middle = targetTransform.TransformPoint(new Vector3(box.center.x, box.center.y, 0f));
            var to = new Vector3(MathF.Round(middle.x), MathF.Round(middle.y), 0f);
            icon.DOMove(to, Random.Range(0.25f, 0.5f)).OnComplete(() => Landed(icon));
            yield return null;
        }
    }

    private void Landed(RectTransform icon)
    {
        currencyPool.Remove(icon);
        if (icon) Object.Destroy(icon.gameObject);
    }
}
