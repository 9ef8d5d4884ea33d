using Mirlix.Foundation.Logging;
using Norvane.Engine;

namespace Mirlix.UI;
