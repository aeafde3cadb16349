using DiceTable.Engine;
using DiceTable.Table;

namespace DiceTable.Screen;

/// <summary>
/// The game screen: sets the frame rate, wires the shake and open buttons to the table and keeps exactly one of them
/// in view, and offers the handlers the screen's other controls are bound to.
/// </summary>
public sealed class ControlGaming : Component
{
    public HandShakeDice HandShakeDice = null!;
    public UiButton Mo = null!;
    public UiButton Xoc = null!;
    public GameObject Menucheck = null!;

    // Held for the scene; nothing reads them.
    public GameObject? Xoayxoay;
    public int speedxoay;
    public int[] Moneys = [];
    public GameObject? Toast1;
    public GameObject? StopWatchGameobj;
    public UiText? Msg;
    public UiText? GoldD;
    public GameObject[] gameEffect = [];

    internal int money;
    internal int changedMoney;

    private readonly ScreenConfig config;

    public ControlGaming(ScreenConfig config) => this.config = config;

    protected override void Start()
    {
        Game.TargetFrameRate = 60;
        money = Game.Settings.GetInt(config.MoneyKey, config.MoneyDefault);
        HandShakeDice.OnShowResult.AddListener(static _ => { });
        Mo.OnClick.AddListener(Open);
        Xoc.OnClick.AddListener(Shake);
        mo(false);
    }

    public void Shake()
    {
        if (!HandShakeDice.IsOpen)
            return;
        HandShakeDice.Xoc(false);
        mo(true);
    }

    public void Open()
    {
        HandShakeDice.Mo(false);
        mo(false);
    }

    public void mo(bool showOpen)
    {
        Mo.GameObject.SetActive(showOpen);
        Xoc.GameObject.SetActive(!showOpen);
    }

    public void Dongnap()
    {
        if (!HandShakeDice.IsOpen)
            Mo.GameObject.Show();
    }

    public void CheckMenu() => Menucheck.Hide();

    public void CheckFigt() => Game.LoadScene(SceneIndex.Training);

    public void OnBXH() => Game.LoadScene(SceneIndex.Board);

    public void CheckQuit() => Game.Quit();

    public void OnTrangChu() => Game.Quit();

    public void onChangeMoney(int value) => changedMoney = value;

    public void OnHuyCuoc()
    {
    }

    public void loadlevel()
    {
    }
}
