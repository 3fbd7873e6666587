using System.Collections;
using System.Globalization;
using games.core;

namespace Kubrino.Game;

/// <summary>
/// The rank bar on the play view: the current and next rank badges and a bar that fills as blocks
/// are counted. The rank it shows may lag behind the player's: when a rank completes, the bar fills
/// to the end, turns to the new rank, and then opens the break-session screen.
/// </summary>
public class UIPlayerRank : MonoBehaviour
{
    public const float StartSpeed = 0.15f, MaxSpeed = 0.5f, SpeedStep = 0.01f;
    public const float TurnDelay = 0.15f, BreakDelay = 0.5f;

    /// <summary>Left badge, right badge and bar looks, one per rank in turn; the arrays have equal length.</summary>
    public Sprite?[] rankCircleLeftSprs = Array.Empty<Sprite?>();
    public Sprite?[] rankCircleRightSprs = Array.Empty<Sprite?>();
    public Sprite?[] rankProgressSprs = Array.Empty<Sprite?>();
    public Image? rankProgressImg;
    public Image? rankCircleLeftImg;
    public Image? rankCircleRightImg;
    public Text? currentRankTxt;
    public Text? nextRankTxt;

    /// <summary>The rank the bar shows.</summary>
    public int currentRank = 1;
    public bool isProgressRunning;
    /// <summary>The bar's target: counted blocks within the current rank.</summary>
    public int rankBlocks;

    private Coroutine? _progress;

    private static int PerRank => RankManager.Instance?.BlocksPerRank ?? GameDefine.DefaultBlockBreakSession;

    public void InitUI()
    {
        if (_progress != null) StopCoroutine(_progress);
        _progress = null;
        isProgressRunning = false;
        currentRank = Math.Max(1, PlayerDataService.Instance.currentRank);
        RefreshUI();
    }

    public void ShowRankUI(bool active) => gameObject.SetActive(active);

    public void RefreshUI()
    {
        int perRank = PerRank;
        rankBlocks = RankManager.BlocksWithinRank(PlayerDataService.Instance.currentRankBlocks, perRank);
        int k = SpriteIndex(currentRank, rankProgressSprs.Length);
        if (k >= 0)
        {
            SetSprite(rankProgressImg, rankProgressSprs, k);
            SetSprite(rankCircleLeftImg, rankCircleLeftSprs, k);
            SetSprite(rankCircleRightImg, rankCircleRightSprs, k + 1 < rankCircleRightSprs.Length ? k + 1 : 0);
        }
        if (currentRankTxt != null) currentRankTxt.text = currentRank.ToString(CultureInfo.InvariantCulture);
        if (nextRankTxt != null) nextRankTxt.text = ((long)currentRank + 1).ToString(CultureInfo.InvariantCulture);
        if (rankProgressImg != null) rankProgressImg.fillAmount = rankBlocks / (float)perRank;
    }

    public void UpdateRankProgress(int rankBlocks)
    {
        this.rankBlocks = RankManager.BlocksWithinRank(rankBlocks, PerRank);
        if (isProgressRunning || !gameObject.activeInHierarchy) return;
        _progress = StartCoroutine(Progress());
    }

    private IEnumerator Progress()
    {
        isProgressRunning = true;
        float speed = StartSpeed;
        while (Fill < rankBlocks / (float)PerRank)
        {
            Advance(ref speed);
            yield return null;
        }
        if (currentRank >= PlayerDataService.Instance.currentRank)
        {
            isProgressRunning = false;
            _progress = null;
            yield break;
        }
        while (Fill < 1f)
        {
            Advance(ref speed);
            yield return null;
        }
        yield return new WaitForSeconds(TurnDelay);
        currentRank += 1;
        RefreshUI();
        yield return new WaitForSeconds(BreakDelay);
        isProgressRunning = false;
        _progress = null;
        UIManager.Instance?.ShowBreakSessionUI();
    }

    protected override void OnDisable()
    {
        // Hiding the bar stops its routine; the next level start shows the rank as it is.
        isProgressRunning = false;
        _progress = null;
    }

    private float Fill => rankProgressImg != null ? rankProgressImg.fillAmount : _fill;
    private float _fill;

    private void Advance(ref float speed)
    {
        float next = Fill + Time.deltaTime * speed;
        if (rankProgressImg != null) rankProgressImg.fillAmount = next;
        else _fill = Math.Min(1f, next);
        if (speed < MaxSpeed) speed += SpeedStep;
    }

    /// <summary>Position of <paramref name="rank"/> in a cycle of <paramref name="count"/> looks; -1 without looks. Any rank gives a valid index.</summary>
    public static int SpriteIndex(int rank, int count)
    {
        if (count <= 0) return -1;
        long k = ((long)rank - 1) % count;
        return (int)(k < 0 ? k + count : k);
    }

    private static void SetSprite(Image? image, Sprite?[] sprites, int k)
    {
        if (image != null && k < sprites.Length) image.sprite = sprites[k];
    }
}
