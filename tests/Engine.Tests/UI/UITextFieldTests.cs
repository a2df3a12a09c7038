/*
 * Checks how a text field gets, uses and gives up the keyboard. Field builds a field with its
 * label and filter, a click through UITestDriver focuses it, and Type or KeyPressed followed by a
 * frame feeds it. The focus is shared through the host's Input, so one field at a time receives
 * text, and keys it uses are hidden from the rest of the game.
 */
using FortuneMerge.Engine.Input;
using FortuneMerge.Engine.UI;

namespace FortuneMerge.Engine.Tests.UI;

public class UITextFieldTests : IDisposable
{
    private readonly UIScene _ui = new();

    public void Dispose() => _ui.Dispose();

    private UITextField Field(string name, float y, int max = 8)
    {
        var box = _ui.Box(name, 100, y, 400, 100);
        var label = _ui.Host.CreateObject("Text", box.GameObject).AddComponent<UIText>();
        label.Rect.Stretch();
        var field = box.GameObject.AddComponent<UITextField>();
        field.Label = label;
        field.MaxLength = max;
        field.Placeholder = "code";
        // The filter judges whole code points, not UTF-16 halves, which is why it can name an
        // emoji above 0xFFFF. Lower-case letters, signs and tabs are refused.
        field.Accepts = static c => c is >= '0' and <= '9' or >= 'A' and <= 'Z' or 0x1F600;
        return field;
    }

    private void Type(string text)
    {
        _ui.Host.Input.TypeText(text);
        // The frame lets the field take the text before the test reads it.
        _ui.Frame();
    }

    [Fact]
    public void A_click_takes_the_keyboard_typed_characters_are_filtered_and_held_to_the_length_and_Back_erases_without_closing_anything()
    {
        var field = Field("Code", 100);
        _ui.Frame();
        // An empty field shows its placeholder in the label, while Text itself stays empty.
        Assert.Equal("code", field.Label.Text);

        // Without focus nothing is taken, and Back is the Back key.
        Type("AB");
        Assert.Equal("", field.Text);
        _ui.Host.Input.KeyPressed(Key.Back);
        _ui.Frame();
        Assert.True(_ui.Host.Input.WasKeyPressed(Key.Back));

        Assert.True(UITestDriver.Click(_ui.Host, field.GameObject));
        Assert.True(field.IsFocused);
        Type("a1\tB-2");
        // The a, the tab and the hyphen are dropped one by one; the rest of the same input still
        // goes in.
        Assert.Equal("1B2", field.Text);
        Type("\U0001F600CDEFGHIJ");
        // The limit of 8 counts characters: 1B2, the emoji and CDEF make 8, although the emoji
        // takes two chars in the string. GHIJ no longer fits.
        Assert.Equal("1B2\U0001F600CDEF", field.Text);

        _ui.Host.Input.KeyPressed(Key.Back);
        _ui.Host.Input.KeyPressed(Key.Back);
        _ui.Host.Input.KeyPressed(Key.S);
        _ui.Frame();
        // Both presses of Back in the one frame erase, taking F and E. The S is withheld too,
        // though it types nothing here.
        Assert.False(_ui.Host.Input.WasKeyPressed(Key.Back));
        Assert.False(_ui.Host.Input.WasKeyPressed(Key.S));
        Assert.Equal("1B2\U0001F600CD", field.Text);
        _ui.Host.Input.KeyPressed(Key.Back);
        _ui.Host.Input.KeyPressed(Key.Back);
        _ui.Frame();
        Assert.Equal("1B2\U0001F600", field.Text);
        // The emoji is one character: one Back takes both halves.
        _ui.Host.Input.KeyPressed(Key.Back);
        _ui.Frame();
        Assert.Equal("1B2", field.Text);
    }

    [Fact]
    public void Enter_submits_and_gives_the_keyboard_back_and_a_press_elsewhere_does_too()
    {
        var field = Field("Code", 100);
        var other = Field("Other", 400);
        var submitted = new List<string>();
        field.OnSubmit.AddListener(() => submitted.Add(field.Text));

        UITestDriver.Click(_ui.Host, field.GameObject);
        Type("AB12");
        _ui.Host.Input.KeyPressed(Key.Enter);
        _ui.Frame();
        Assert.Equal(["AB12"], submitted);
        Assert.False(field.IsFocused);
        Assert.Equal("AB12", field.Label.Text);

        UITestDriver.Click(_ui.Host, field.GameObject);
        // The click focuses the second field, and the first loses the keyboard without an Enter.
        UITestDriver.Click(_ui.Host, other.GameObject);
        Assert.False(field.IsFocused);
        Assert.True(other.IsFocused);
        Type("9");
        Assert.Equal("AB12", field.Text);
        Assert.Equal("9", other.Text);

        // A field that goes away gives the keyboard back.
        other.GameObject.SetActive(false);
        // The focus is gone as soon as the object is switched off, with no frame in between.
        Assert.Null(_ui.Host.Input.TextFocus);
    }
}
