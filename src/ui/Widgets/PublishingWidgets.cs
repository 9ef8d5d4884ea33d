using System.Globalization;
using System.Numerics;
using Mirlix.Kernel;
using Mirlix.Publishing;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.UI;
