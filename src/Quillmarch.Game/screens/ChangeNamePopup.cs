using Quillmarch.Engine.Core;
using Quillmarch.Engine.UI;

namespace Quillmarch.Game;

/// <summary>The menu's name and flag editor: its name field and its two buttons. The menu does the rest.</summary>
public sealed class ChangeNamePopup : Component
{
    public TextInput inputField = null!;
    public Button yesBtn = null!;
    public Button noBtn = null!;
}
