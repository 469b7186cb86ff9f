using Slingway.Engine;
using Slingway.Engine.UI;
using Slingway.Game.Audio;
using Slingway.Game.UI.Popups;
using Slingway.Game.UI.Scroll;

namespace Slingway.Game.UI.Menu;

/// <summary>The parts of the built menu, for whoever needs to reach one (the pictures, the tests, the shop page).</summary>
public sealed class MainMenuParts : Component
{
    public MainMenu? Menu;
    public ScrollSnapRect? Scroll;
    public Canvas? Canvas;
    public Text? Coins;
    public WorldsSelection? Worlds;
    public Button? PlayButton;
    public Button? RepeatButton;
    public List<UpgradableButton> Upgrades = new();
    public UpgradeTutorial? UpgradeTutorial;
    public PelsoController? CrossPromo;
    public RectTransform? ShopPage;
    public StoreNavTutorial? ShopTutorial;
    public MusicToggle? SoundToggle;
    public VibrationsToggle? VibrationToggle;
    public Button? QualityButton;
    public Button? LanguageButton;
    public Button? TermsButton;
    public Button? PrivacyButton;
    public Button? ClearDataButton;
    public UiAnimation? Languages;
    public List<Button> Tabs = new();
    /// <summary>Over the whole menu while <see cref="Core.States.GameState.MAIN_MENU_BLOCK"/> holds it.</summary>
    public GameObject? Blocker;
    public RateMePopUp? Rate;
    public QuestionPopUp? Question;

    /// <summary>The parts of the menu in the loaded scene, if there is one.</summary>
    public static MainMenuParts? Current => MainMenu.Current?.GameObject.GetComponent<MainMenuParts>();
}
