namespace Norvane.Engine;
