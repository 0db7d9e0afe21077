using System.Collections;
using Roomcraft.Engine;

namespace Roomcraft.Objects.Clocks;

/// <summary>The dance floor: every half second its light takes one of its colours at random.</summary>
public class DancePlatform : Behaviour
{
    public const float ColorTime = 0.5f;

    public SpriteRenderer? colorSprite;

    public List<Color> colorLists = new();

    protected override void Start() => StartRoutine(ColorChanging());

    private IEnumerator ColorChanging()
    {
        while (true)
        {
            if (colorSprite != null && colorLists.Count > 0) colorSprite.Color = colorLists[SeededRandom.Shared.Range(0, colorLists.Count)];
            yield return new WaitForSeconds(ColorTime);
        }
    }
}
