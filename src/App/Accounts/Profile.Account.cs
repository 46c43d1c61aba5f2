using Cardroom.App.Common;
using Cardroom.App.Shell;
using Cardroom.Platform.Cloud;

namespace Cardroom.App.Accounts;

/// <summary>The profile screen's account operations: saving the screen into the own "Users" document, logout,
/// dropping the account from the device, and deleting it. One save or deletion runs at a time.</summary>
public sealed partial class Profile
{
    /// <summary>Whether a save or a deletion is running; presses of save and delete are ignored meanwhile.</summary>
    public bool IsBusy { get; private set; }

    /// <summary>The save button: runs the rules in order and starts the save when all pass.</summary>
    public void save()
    {
        if (IsBusy)
            return;
        var record = GetComponentInParent<RegistryMgr>()?.registery;
        var name = Ui?.getInputCompText(GameObject, Names.Name) ?? "";
        var pin = Ui?.getInputCompText(GameObject, Names.Pin) ?? "";
        if (name.Length == 0)
        {
            Toast(AccountTexts.NameRequired);
            return;
        }
        // "DELETEUSER" passes here and is refused once the account's key is known.
        if (AccountTexts.NameRefusal(name, deletionMarkText: null) is { } refusal)
        {
            Toast(refusal);
            return;
        }
        if (record is not null && !record.isUsingPIN())
        {
            Host.Observe(updateRegistery(name, null));
            return;
        }
        if (Utilities.IsPinEasyToGuess(pin) is { } weak)
        {
            Toast(weak);
            return;
        }
        Host.Observe(updateRegistery(name, pin));
    }

    /// <summary>
    /// Saves the screen into "Users"/key in one transaction (name, suit order, zoom, external ids, the PIN's digest
    /// when one is given, the server's "luTS", and for an external account its "ts"); the cloud's rules decide. Only
    /// a save that succeeded changes the record and the settings; a failure says "Error, try again later".
    /// </summary>
    public async Task updateRegistery(string name, string? pin)
    {
        ArgumentNullException.ThrowIfNull(name);
        IsBusy = true;
        try
        {
            await SaveAsync(name, pin);
        }
        finally
        {
            IsBusy = false;
        }
    }

    /// <summary>The logout button: the cloud session ends (not awaited), every local setting goes, and the app has no player.</summary>
    public void logout()
    {
        if (GetComponentInParent<CirrusMgr>()?.auth is { } auth)
            Host.Observe(auth.EndSessionAsync());
        this.Settings()?.DeleteAll();
        removeRegistery();
        goBack();
    }

    /// <summary>Drops the account from the app and the device: no record, every local setting deleted.</summary>
    public void removeRegistery()
    {
        GetComponentInParent<RegistryMgr>()?.setRegistry(null);
        this.Settings()?.DeleteAll();
        ProfileImgMgr.inst?.forgetOwnPicture();
        if (GetComponentInParent<Navigator>() is { } navigator)
            navigator.myRegistry = null;
    }

    /// <summary>
    /// The confirmation of the deletion: the own document is marked "DELETEUSER" and deleted (which revokes its
    /// tokens), then the device forgets the account. Without a stored key there is nothing in the cloud: the device
    /// forgets the unsaved account and goes home. A failure is logged and leaves the confirmation open.
    /// </summary>
    public async Task deleteCofirm()
    {
        if (IsBusy)
            return;
        IsBusy = true;
        try
        {
            await DeleteAsync();
        }
        finally
        {
            IsBusy = false;
        }
    }

    private async Task SaveAsync(string name, string? pin)
    {
        var registry = GetComponentInParent<RegistryMgr>();
        var record = registry?.registery;
        var settings = this.Settings();
        string? key;
        try
        {
            key = settings?.GetString(CirrusMgr.PREFKEY_PLAYERID);
        }
        catch (Exception e)
        {
            Host.Log.Error("updateRegistery: the player key could not be read: " + e.Message);
            key = null;
        }
        var storedKey = key ?? "";
        var external = record is not null && !record.isUsingPIN() && !string.IsNullOrEmpty(record.key);
        if (external)
            key = record!.key;
        if (string.IsNullOrEmpty(key) || registry is null || record is null)
        {
            Toast(AccountTexts.NoRegistration);
            return;
        }
        Host.Log.Log("updateRegistery:  currName " + currentName);
        if (name == PlayerNames.DeletionMark)
        {
            Toast(AccountTexts.NameNotAllowedTryAnother);
            return;
        }
        if (name != currentName)
        {
            try
            {
                if (await registry.GetRegistryDocumentForPlyerByName(name, true) is not null)
                {
                    Toast(AccountTexts.NameTakenTryAnother);
                    return;
                }
            }
            catch (Exception e)
            {
                Host.Log.Error("updateRegistery: the name look-up failed: " + e.Message);
                Toast(AccountTexts.SaveFailed);
                return;
            }
        }
        Host.Log.Log("updateRegistery:  id " + key);
        var sort = sortTypes[currSortInd];
        var digest = pin is null ? null : SignIn.md5(pin);
        try
        {
            // A new external account has no document yet: the cloud makes it for the id it verified in this session.
            if (external && key != storedKey)
                key = await RegisterExternalAsync(settings, name, sort, key);
            else
                await MergeAsync(key, name, sort, digest, record, external);
        }
        catch (CloudAuthException e) when (AccountTexts.NameRefusal(e.Reason, AccountTexts.NameTakenTryAnother) is { } refusal)
        {
            Toast(refusal);
            return;
        }
        catch (Exception e)
        {
            Host.Log.Error("updateRegistery: the save failed: " + e.Message);
            Toast(AccountTexts.SaveFailed);
            return;
        }
        record.key = external ? key : record.key;
        record.nm = name;
        record.uNm = PlayerNames.Upper(name);
        record.zoom = zoom;
        record.sort = sort;
        if (digest is not null)
        {
            record.pin = digest;
            settings!.SetString(LocalAccount.PREFKEY_PLAYERPIN, LocalAccount.PinMask(pin!));
        }
        settings!.SetString(CirrusMgr.PREFKEY_PLAYERID, key);
        GetComponentInParent<FBMgr>()?.savePendingProfileImagetToCirRus(key);
        if (!string.IsNullOrEmpty(record.Apid))
            settings.SetString(LocalAccount.AppleUserIdSetting, record.Apid);
        registry.setRegistry(record);
        if (GetComponentInParent<Navigator>() is { } navigator)
            navigator.myRegistry = record;
        goBack();
    }

    private async Task<string> RegisterExternalAsync(Platform.Storage.SettingsStore? settings, string name, string sort, string proposedKey)
    {
        var auth = GetComponentInParent<CirrusMgr>()?.auth ?? throw new InvalidOperationException("The cloud connection is not ready.");
        var account = await auth.RegisterExternalAsync(new CloudExternalRegistration(name, sort, zoom, proposedKey));
        if (settings is not null)
            LocalAccount.Remember(settings, account.Key, account.Token, pin: null);
        return account.Key;
    }

    private async Task MergeAsync(string key, string name, string sort, string? digest, Registry record, bool external)
    {
        var fields = new Dictionary<string, object?>
        {
            ["nm"] = name,
            ["uNm"] = PlayerNames.Upper(name),
            ["sort"] = sort,
            ["iZoom"] = (double)zoom,
            ["FBid"] = record.FBid ?? "",
            ["Apid"] = record.Apid ?? "",
        };
        if (digest is not null)
            fields["pin"] = digest;
        var users = GetComponentInParent<CirrusMgr>()?.registryDocCollRef ?? throw new InvalidOperationException("The cloud connection is not ready.");
        var document = users.Document(key);
        var batch = users.Database.Batch().Merge(document, fields);
        if (external)
            batch.Update(document, new Dictionary<string, object?> { ["ts"] = FieldValue.ServerTimestamp });
        await batch.Update(document, new Dictionary<string, object?> { ["luTS"] = FieldValue.ServerTimestamp }).CommitAsync();
    }

    private async Task DeleteAsync()
    {
        var key = this.Settings()?.GetString(CirrusMgr.PREFKEY_PLAYERID) ?? "";
        if (!string.IsNullOrEmpty(GetComponentInParent<RegistryMgr>()?.registery?.Apid))
            MainMenu.DeleteAppleAccount();
        if (key.Length == 0)
        {
            removeRegistery();
            deleteCancel();
            GetComponentInParent<Navigator>()?.gotoHome();
            return;
        }
        try
        {
            var users = GetComponentInParent<CirrusMgr>()?.registryDocCollRef ?? throw new InvalidOperationException("The cloud connection is not ready.");
            var document = users.Document(key);
            await document.UpdateAsync(new Dictionary<string, object?>
            {
                ["nm"] = PlayerNames.DeletionMark,
                ["uNm"] = PlayerNames.DeletionMark,
                ["FBid"] = "",
                ["Apid"] = "",
            });
            await document.DeleteAsync();
        }
        catch (Exception e)
        {
            Host.Log.Error("deleteCofirm: the account was not deleted: " + e.Message);
            return;
        }
        removeRegistery();
        deleteCancel();
        goBack();
    }
}
