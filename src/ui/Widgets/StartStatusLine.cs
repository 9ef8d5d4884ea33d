using Mirlix.Kernel.Application;
using Norvane.Engine;

namespace Mirlix.UI.Widgets;

/// <summary>The boot screen's line that says what the start is waiting for (<see cref="StartStatus"/>).</summary>
public sealed class StartStatusLine : Component
{
    public Text? line;

    protected override void HandleUpdate()
    {
        if (line is not null && line.Value != StartStatus.Text)
        {
            line.Value = StartStatus.Text;
        }
    }
}
