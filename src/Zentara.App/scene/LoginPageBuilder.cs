using Zentara.App.Accounts;
using Zentara.Engine;
using Zentara.Engine.Backend;
using Zentara.Engine.UI;

namespace Zentara.App.Scene;

/// <summary>
/// The sign-in page "LoginPage": a header with a close button, two tabs, the sign-in form
/// ("EmailInput", "PasswordInput", "LoginButton", "ForgotPasswordButton", "security info",
/// "ProfileTextEmail") and the registration form ("FirstNameInput", "LastNameInput",
/// "RegisterEmailInput", "RegisterPasswordInput", "PasswordVerifyInput", "SuggestPasswordButton",
/// "StringPassTextVal", "ErrorText", "RegisterButton"). Tab and Shift+Tab walk the fields of a
/// form, Enter submits it, and each password has a show toggle.
/// </summary>
public static class LoginPageBuilder
{
    private const float FormTop = 330;
    private const float FieldHeight = 116;

    public static GameObject Build(Zentara.Engine.Scene scene, GameObject canvas)
    {
        var page = UiKit.FullScreenPanel(canvas, "LoginPage", Palette.Background, on: false);
        page.AddComponent<Button>(); // taps stay on the page

        var signIn = UiKit.FullScreenPanel(page, "SignInForm", null, on: true);
        var register = UiKit.FullScreenPanel(page, "RegisterForm", null, on: false);

        var login = page.AddComponent<clsLogin>();
        var reg = register.AddComponent<clsRegister>();

        var header = UiKit.HeaderBar(page, "LoginHeader", "Your account");
        UiKit.IconButton(header, "CloseLoginPage", "✕", 1080 - 150, (Palette.HeaderHeight - 120) / 2f, 120,
            () => clsLogin.Instance?.ClosePage(), Palette.TextSecondary, 56);

        var signInTab = Tab(page, "SignInTab", "Sign in", Palette.Margin);
        var registerTab = Tab(page, "RegisterTab", "Create account", 1080 - Palette.Margin - 490);
        void ShowForm(bool signInShown)
        {
            UiKit.SetPanel(signIn.GetComponent<CanvasGroup>(), signInShown);
            UiKit.SetPanel(register.GetComponent<CanvasGroup>(), !signInShown);
            Highlight(signInTab, signInShown);
            Highlight(registerTab, !signInShown);
        }
        ShowForm(true);
        signInTab.OnClick.AddListener(() => ShowForm(true));
        registerTab.OnClick.AddListener(() => ShowForm(false));
        login.ShowSignInForm = () => ShowForm(true);

        BuildSignIn(signIn, login);
        BuildRegister(register, reg);
        return page;
    }

    /// <summary>
    /// A tab: a quiet button in the theme's surface colour, with the accent face "Selected" over it
    /// while it is the shown half (the face is switched, so the theme's colours are never overwritten).
    /// </summary>
    private static Button Tab(GameObject page, string name, string label, float x)
    {
        var tab = UiKit.Button(page, name, label, x, 200, 490, 100, null, Palette.SurfaceRaised, Palette.TextSecondary, radius: Palette.Radius);
        var face = UiKit.Create(tab.GameObject, "Selected");
        face.Rect.Stretch();
        UiKit.Fill(face, Palette.Accent, Palette.Radius);
        UiKit.StretchedLabel(face, "SelectedText", label, Palette.FontBody, Palette.TextOnAccent, TextAnchor.MiddleCenter, bold: true, left: 16, right: 16);
        return tab;
    }

    private static void Highlight(Button tab, bool selected) => tab.GameObject.FindChild("Selected")?.SetActive(selected);

    private static void BuildSignIn(GameObject form, clsLogin login)
    {
        const float x = Palette.Margin, w = 1080 - 2 * Palette.Margin;
        UiKit.Label(form, "SignInTitle", "Welcome back", x, FormTop + 20, w, 80, Palette.FontHeading, bold: true);
        UiKit.Label(form, "SignInHint", "Sign in to keep your favourites and join waiting lists.", x, FormTop + 100, w, 60,
            Palette.FontSmall, Palette.TextSecondary);

        var email = Field(form, "EmailInput", "Email", x, FormTop + 190, w, ContentType.Email, "you@example.com");
        var password = Field(form, "PasswordInput", "Password", x, FormTop + 400, w, ContentType.Password, "Your password", withShow: true);
        Chain(email, password);
        email.OnValueChanged.AddListener(_ => login.UpdateText());
        email.OnEndEdit.AddListener(_ => login.UpdateEndText());
        password.OnValueChanged.AddListener(_ => login.UpdatePassword());
        password.OnEndEdit.AddListener(_ => login.UpdateEndPassword());
        email.OnSubmit.AddListener(_ => login.Login());
        password.OnSubmit.AddListener(_ => login.Login());

        UiKit.Button(form, "LoginButton", "Sign in", x, FormTop + 660, w, 130, login.Login, fontSize: Palette.FontHeading);
        UiKit.Button(form, "ForgotPasswordButton", "Forgot your password?", x + 190, FormTop + 820, w - 380, 100, login.ResetPassword,
            Palette.Background, Palette.Info, Palette.FontSmall);

        var info = UiKit.Label(form, "security info", "", x, FormTop + 960, w, 130, Palette.FontSmall, Palette.TextMuted, TextAnchor.UpperCenter);
        info.Wrap = true;
        UiKit.Label(form, "ProfileTextEmail", "", x, FormTop + 1110, w, 60, Palette.FontSmall, Palette.TextSecondary, TextAnchor.MiddleCenter);
    }

    private static void BuildRegister(GameObject form, clsRegister reg)
    {
        const float x = Palette.Margin, w = 1080 - 2 * Palette.Margin, half = (w - 24) / 2;
        UiKit.Label(form, "RegisterTitle", "Create your account", x, FormTop + 20, w, 80, Palette.FontHeading, bold: true);

        var first = Field(form, "FirstNameInput", "First name", x, FormTop + 110, half, ContentType.Standard, "First name");
        var last = Field(form, "LastNameInput", "Last name", x + half + 24, FormTop + 110, half, ContentType.Standard, "Last name");
        var email = Field(form, "RegisterEmailInput", "Email", x, FormTop + 300, w, ContentType.Email, "you@example.com");
        var password = Field(form, "RegisterPasswordInput", "Password (at least 8 characters)", x, FormTop + 490, w, ContentType.Password,
            "New password", withShow: true);
        var verify = Field(form, "PasswordVerifyInput", "Repeat the password", x, FormTop + 680, w, ContentType.Password,
            "The same password again", withShow: true);
        Chain(first, last, email, password, verify);
        foreach (var field in new[] { first, last, email })
            field.OnValueChanged.AddListener(_ => reg.UpdateInputText());
        password.OnValueChanged.AddListener(_ => reg.UpdatePasswordInputText());
        verify.OnValueChanged.AddListener(_ => reg.UpdatePasswordVerifyInputText());
        verify.OnEndEdit.AddListener(_ => reg.UpdatePasswordEndInputText());
        foreach (var field in new[] { first, last, email, password, verify })
            field.OnSubmit.AddListener(_ => reg.Register());

        UiKit.Button(form, "SuggestPasswordButton", "Suggest a password", x, FormTop + 890, 520, 100, reg.PickPassword,
            Palette.SurfaceRaised, Palette.TextPrimary, Palette.FontSmall);
        var suggestion = UiKit.Label(form, "StringPassTextVal", "", x + 560, FormTop + 890, w - 560, 100, Palette.FontBody, Palette.Gold);
        suggestion.RichText = false;
        suggestion.Wrap = false;

        var message = UiKit.Label(form, "ErrorText", "", x, FormTop + 1010, w, 110, Palette.FontSmall, Palette.Danger, TextAnchor.MiddleCenter);
        message.Wrap = true;
        message.RichText = false;
        UiKit.Button(form, "RegisterButton", "Create account", x, FormTop + 1130, w, 130, reg.Register, fontSize: Palette.FontHeading);
        UiKit.Label(form, "ProfileText", "", x, FormTop + 1280, w, 60, Palette.FontSmall, Palette.TextSecondary, TextAnchor.MiddleCenter);
    }

    /// <summary>Tab goes to the next field, Shift+Tab to the one before.</summary>
    internal static void Chain(params InputField[] fields)
    {
        for (int i = 0; i < fields.Length; i++)
        {
            fields[i].NextField = i + 1 < fields.Length ? fields[i + 1] : null;
            fields[i].PreviousField = i > 0 ? fields[i - 1] : null;
        }
    }

    /// <summary>A label over a rounded input box; a password box has a show toggle at its right end.</summary>
    internal static InputField Field(GameObject parent, string name, string label, float x, float y, float w, ContentType type,
        string placeholder, bool withShow = false)
    {
        UiKit.Label(parent, name + "Label", label, x + 8, y, w - 16, 56, Palette.FontSmall, Palette.TextSecondary);
        var box = UiKit.Create(parent, name);
        box.Rect.SetTopLeft(x, y + 62, w, FieldHeight);
        // The theme's second surface, so the field and its text follow the chosen colours.
        var back = UiKit.Fill(box, Palette.Surface, 20, raycast: true);
        back.OutlineColor = Palette.Divider;
        back.OutlineWidth = 3;
        float textWidth = w - 56 - (withShow ? 170 : 0);
        var text = UiKit.Label(box, "Text", "", 28, 0, textWidth, FieldHeight, Palette.FontBody);
        // The field shows its placeholder's colour when the scene is tagged: mark the text as main text.
        Appearance.ThemeTagging.Mark(text.GameObject, Appearance.ThemeTags.ColorTextUI);
        var field = box.AddComponent<InputField>();
        field.TextComponent = text;
        field.Placeholder = placeholder;
        field.ContentType = type;
        // Far beyond what any field may hold, so an over-long paste stays whole and the form's
        // checks name the real limit; the bound only keeps a runaway paste cheap to draw.
        field.CharacterLimit = 20_000;
        box.AddComponent<FocusOutline>().Back = back;
        if (withShow)
        {
            var toggle = UiKit.Button(box, "ShowPasswordButton", "Show", w - 170, 18, 150, FieldHeight - 36, null,
                Palette.SurfaceRaised, Palette.TextSecondary, Palette.FontSmall, Palette.RadiusSmall);
            var toggleText = toggle.GameObject.FindChild("Text")?.GetComponent<Text>();
            toggle.OnClick.AddListener(() => clsLogin.ToggleShown(field, toggleText));
        }
        return field;
    }

    /// <summary>The box of the field that takes the keyboard is outlined in the accent colour.</summary>
    public sealed class FocusOutline : Behaviour
    {
        public Image? Back;
        private InputField? _field;

        protected override void LateUpdate()
        {
            _field ??= GameObject.GetComponent<InputField>();
            if (Back != null && _field != null)
                Back.OutlineColor = _field.IsFocused ? Palette.Accent : Palette.Divider;
        }
    }
}
