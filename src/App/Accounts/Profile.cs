using System.Globalization;
using System.Numerics;
using Cardroom.App.Common;
using Cardroom.App.Shell;
using Cardroom.Platform.Scene;
using Cardroom.Platform.Services;
using Cardroom.Platform.UI;

namespace Cardroom.App.Accounts;

/// <summary>
/// The profile screen: the own account's name, PIN row (name-and-PIN accounts), the first game's statistics, the
/// picture's zoom, the suit order of the hand and the card faces, with marks for a connected external account. It
/// always shows the record the registry manager holds. Saving, logout and deletion are in the other half of this class.
/// </summary>
public sealed partial class Profile : Component
{
    /// <summary>The names of the profile panel's controls.</summary>
    public static class Names
    {
        public const string Name = "Name";
        public const string PinRow = "PIN";
        public const string Pin = "PIN_Num";
        public const string Score = "Text_Score";
        public const string Wins = "Text_Wins";
        public const string Ratio = "Text_Ratio";
        public const string QuitRatio = "Text_QuitRatio";
        public const string Admin = "Admin";
        public const string FacebookMark = "FB_Connected";
        public const string AppleMark = "AP_Connected";
        public const string CameraView = "camereCapture";
        public const string NoPicture = "noPicture";
        public const string CameraDisplay = "cameraDisplay";
        public const string NextCamera = "nextCameraButton";
        public const string TakePicture = "takePictureButton";
        public const string CancelCamera = "cancelCameraButton";
        public const string DeleteConfirmPanel = "DeleteConfirmPanel";
        public const string OldFace = "oldFace";
        public const string NewFace = "newFace";
        public const string ZoomSlider = "zoomSlider";
        public const string Picture = "profileImage";
        public const string NextSort = "nextButton";
        public const string PrevSort = "prevButton";
        public const string Save = "saveButton";
        public const string Logout = "logoutButton";
        public const string Delete = "deleteButton";
        public const string DeleteConfirm = "deleteConfirmButton";
        public const string DeleteCancel = "deleteCancelButton";
        public const string Camera = "cameraButton";
        public const string Connect = "connectButton";
        public const string Back = "backButton";

        /// <summary>The suit letters of the markers, in the order they are listed.</summary>
        public const string SuitLetters = "dshc";

        /// <summary>The marker showing suit <paramref name="letter"/> at position <paramref name="position"/> (1 to 4): "s1".</summary>
        public static string Marker(char letter, int position) => char.ToLowerInvariant(letter) + position.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The local setting of the card faces: "T" old, "F" new; empty or absent counts as old.</summary>
    public const string CardFacesSetting = "dpOldCardFaces";

    /// <summary>The tint of the chosen card face.</summary>
    public static readonly Color ChosenFaceTint = new(1, 0, 0.121644f, 1);

    /// <summary>The picture zoom slider.</summary>
    public Slider? zoomSlider;

    /// <summary>The player's picture.</summary>
    public GameObject? profileImage;

    /// <summary>The object that carries the camera panel.</summary>
    public GameObject? cameraCapturePanel;

    /// <summary>Index into <see cref="sortTypes"/> of the order that next, previous and saving use.</summary>
    public int currSortInd;

    /// <summary>The selectable suit orders.</summary>
    public readonly string[] sortTypes = ["SHCD", "SDCH", "SCHD", "SCDH", "DSHC", "CDSH", "HCDS", "DHSC"];

    /// <summary>The picture zoom, from the slider.</summary>
    public float zoom = 1;

    /// <summary>The name the screen showed when it opened ("" for an account without one); saving compares with it.</summary>
    public string currentName = "";

    private Utilities? Ui => Utilities.inst;

    /// <inheritdoc />
    protected override void Start()
    {
        Navigator.screenChangedTo += screenChangedTo;
        CameraCapture.cameraPictureCaptured += cameraPictureTaken;
        if (zoomSlider is not null)
            zoomSlider.ValueChanged += zoomSliderUpdate;
        // Without a provider in this deployment there is nothing to connect to.
        Ui?.showObj(GameObject, Names.Connect, GetComponentInParent<FBMgr>()?.CanConnect == true);
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        Navigator.screenChangedTo -= screenChangedTo;
        CameraCapture.cameraPictureCaptured -= cameraPictureTaken;
        if (zoomSlider is not null)
            zoomSlider.ValueChanged -= zoomSliderUpdate;
    }

    /// <summary>Fills the screen from the own record each time its panel becomes current; another panel closes the camera view.</summary>
    public void screenChangedTo(GameObject panel)
    {
        if (panel.Name != GameObject.Name)
        {
            CloseCamera();
            return;
        }
        Ui?.showObj(GameObject, Names.DeleteConfirmPanel, false);
        Host.Log.Log("profile: screenChangedTo ");
        var record = GetComponentInParent<RegistryMgr>()?.registery;
        var key = this.Settings()?.GetString(CirrusMgr.PREFKEY_PLAYERID) ?? "";
        var facebook = !string.IsNullOrEmpty(record?.FBid);
        var apple = !string.IsNullOrEmpty(record?.Apid);
        Host.Log.Log($"profile: screenChangedTo  ID:{key}  F:{facebook}  A:{apple} ");
        var usesPin = !facebook && !apple;
        var name = record?.nm ?? "";
        Ui?.setInputCompText(GameObject, Names.Name, name.Length > 0 || usesPin ? name : "");
        Ui?.setInputCompText(GameObject, Names.Pin, "");
        currentName = name.Length > 0 || usesPin ? name : "";
        // A new external account without a name shows its own (empty) statistics too, never the last account's.
        ShowStatistics(record);
        if (ProfileImgMgr.inst is { } pictures)
            Host.Observe(pictures.loadProfileAndCallback(key, profileImageLoaded, null, false));

        Ui?.showObj(GameObject, Names.PinRow, usesPin);
        Ui?.showObj(GameObject, Names.Pin, usesPin);
        Ui?.showObj(GameObject, Names.FacebookMark, !usesPin && facebook);
        Ui?.showObj(GameObject, Names.AppleMark, !usesPin && apple);

        if (zoomSlider is not null)
            zoomSlider.SetValueWithoutNotify(record?.zoom ?? 1);
        zoomSliderUpdate(zoomSlider?.Value ?? 1);

        var order = record?.sort ?? "";
        setSort(order);
        var index = Array.IndexOf(sortTypes, order);
        if (index >= 0)
            currSortInd = index;

        if (this.Settings()?.GetString(CardFacesSetting) is null or "" or "T")
            setOldCardFaces();
        else
            setNewCardsFaces();
    }

    /// <summary>Shows the next suit order (after the last, the first); nothing is saved.</summary>
    public void next()
    {
        currSortInd = currSortInd >= sortTypes.Length - 1 ? 0 : currSortInd + 1;
        setSort(sortTypes[currSortInd]);
    }

    /// <summary>Shows the previous suit order (before the first, the last); nothing is saved.</summary>
    public void prev()
    {
        currSortInd = currSortInd <= 0 ? sortTypes.Length - 1 : currSortInd - 1;
        setSort(sortTypes[currSortInd]);
    }

    /// <summary>Shows the markers of <paramref name="sortStr"/>: suit letter n at position n ("DCHS" when empty).</summary>
    public void setSort(string? sortStr)
    {
        clearAll();
        var order = (string.IsNullOrEmpty(sortStr) ? "DCHS" : sortStr).ToLowerInvariant();
        for (var n = 1; n <= Math.Min(4, order.Length); n++)
            Ui?.showObj(GameObject, Names.Marker(order[n - 1], n), true);
    }

    /// <summary>Hides all sixteen suit markers.</summary>
    public void clearAll()
    {
        foreach (var letter in Names.SuitLetters)
            for (var n = 1; n <= 4; n++)
                Ui?.showObj(GameObject, Names.Marker(letter, n), false);
    }

    /// <summary>Chooses the old card faces at once: stores "T", tints "oldFace", whitens "newFace".</summary>
    public void setOldCardFaces() => SetCardFaces(old: true);

    /// <summary>Chooses the new card faces at once: stores "F", tints "newFace", whitens "oldFace".</summary>
    public void setNewCardsFaces() => SetCardFaces(old: false);

    /// <summary>The slider moved: the zoom follows it and scales the picture (the argument is not used).</summary>
    public void zoomSliderUpdate(float value)
    {
        zoom = zoomSlider?.Value ?? value;
        if (profileImage is not null)
            profileImage.Transform.LocalScale = new Vector3(zoom, zoom, 1);
    }

    /// <summary>The picture loader's answer: the picture scaled by <paramref name="zoomlevel"/>.</summary>
    public void profileImageLoaded(string key, Texture? img, float zoomlevel)
    {
        Ui?.setPlayerImageFromTexture(img, profileImage?.GetComponent<Image>(), zoomlevel);
        ShowsPicture(img is not null);
    }

    /// <summary>A picture was taken with the camera: it shows whole, the zoom unchanged.</summary>
    public void cameraPictureTaken(Texture texture, byte[] bytes)
    {
        if (profileImage?.GetComponent<Image>() is not { } image)
            return;
        image.Sprite = Sprite.FromTexture(texture, Vector2.Zero);
        ShowsPicture(true);
    }

    /// <summary>The camera button: opens the camera view and starts the camera; its message, when it cannot start,
    /// is a toast and the view closes again. Without the camera panel, "Camera not available".</summary>
    public void captureImage()
    {
        if (cameraCapturePanel?.GetComponent<CameraCapture>() is not { } camera)
        {
            Toast(AccountTexts.NoCamera);
            return;
        }
        Ui?.showObj(GameObject, Names.CameraView, true);
        if (camera.startCam() is { } message)
        {
            Ui?.showObj(GameObject, Names.CameraView, false);
            Toast(message);
        }
    }

    /// <summary>The connect button: an external login whose picture shows on this screen's picture.</summary>
    public void connectToFB() => GetComponentInParent<FBMgr>()?.Connect(profileImage);

    /// <summary>Opens the confirmation of the account's deletion.</summary>
    public void deleteAccount() => Ui?.showObj(GameObject, Names.DeleteConfirmPanel, true);

    /// <summary>Closes the confirmation of the account's deletion.</summary>
    public void deleteCancel() => Ui?.showObj(GameObject, Names.DeleteConfirmPanel, false);

    /// <summary>
    /// The back button: an open camera view closes and the screen stays; otherwise an empty name gives up the
    /// unsaved account ("Registration was cancelled, Try again.", the device forgets it), and the home screen opens.
    /// </summary>
    public void goBack()
    {
        if (Ui?.isObjVisible(GameObject, Names.CameraView) == true)
        {
            CloseCamera();
            return;
        }
        if ((Ui?.getInputCompText(GameObject, Names.Name) ?? "").Length == 0)
        {
            Toast(AccountTexts.RegistrationCancelled);
            removeRegistery();
        }
        GetComponentInParent<Navigator>()?.gotoHome();
    }

    private void CloseCamera()
    {
        if (cameraCapturePanel?.GetComponent<CameraCapture>() is not { } camera)
            return;
        Ui?.showObj(GameObject, Names.CameraView, false);
        camera.stopCamera();
    }

    // The "No picture" stand-in shows while the picture object has no picture of its own.
    private void ShowsPicture(bool shown)
    {
        if (profileImage is not null)
            Ui?.showObj(profileImage, Names.NoPicture, !shown);
    }

    private void ShowStatistics(Registry? record)
    {
        Ui?.setTextForChildUnderCmp(GameObject, Names.Score, record?.dRnk.ToString(CultureInfo.InvariantCulture) ?? "");
        Ui?.setTextForChildUnderCmp(GameObject, Names.Wins, record is null ? "" : $"{record.dWon} <size=38>of</size> {record.dPly}");
        Ui?.setTextForChildUnderCmp(GameObject, Names.Ratio, record is null ? "" : $"{record.getRatio()} <size=38>%</size> ");
        Ui?.setTextForChildUnderCmp(GameObject, Names.QuitRatio, record is null ? "" : $"{record.getQuitRatio()} <size=38>%</size> ");
        Ui?.showObj(GameObject, Names.Admin, record?.isAdmin > 0);
    }

    private void SetCardFaces(bool old)
    {
        this.Settings()?.SetString(CardFacesSetting, old ? "T" : "F");
        Ui?.setImageColor(GameObject, old ? Names.OldFace : Names.NewFace, ChosenFaceTint);
        Ui?.setImageColor(GameObject, old ? Names.NewFace : Names.OldFace, Color.White);
        this.Cloud()?.Analytics.SetUserProperty("cardFace", old ? "Original" : "New");
    }

    private void Toast(string text) => Ui?.showPopupsMsg(text, Utilities.ToastMs);
}
