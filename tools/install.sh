#!/usr/bin/env bash
# Installs the game for the current user, the way desktop programs are: the program in ~/.local/lib/dice-table
# with a launcher in ~/.local/bin, a desktop entry and the painted icon, so it appears in the desktop's menu.
#   tools/install.sh            publish (self-contained, linux-x64) and install
#   tools/install.sh --remove   remove everything it installed
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
lib="$HOME/.local/lib/dice-table"
bin="$HOME/.local/bin"
entry="$data/applications/dice-table.desktop"
icon="$data/icons/hicolor/256x256/apps/dice-table.png"

if [ "${1:-}" = "--remove" ]; then
  rm -rf "$lib"
  rm -f "$bin/dice-table" "$entry" "$icon"
  command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications" || true
  echo "removed dice-table (settings and history in ${XDG_CONFIG_HOME:-$HOME/.config}/dice-table are kept)"
  exit 0
fi

out="$(mktemp -d)"
trap 'rm -rf "$out"' EXIT
dotnet publish "$root/src/DiceTable.Desktop" -c Release -r linux-x64 --self-contained -p:PublishSingleFile=true -o "$out" -v q -nologo
rm -rf "$lib"
mkdir -p "$lib" "$bin" "$(dirname "$entry")" "$(dirname "$icon")"
cp -r "$out"/dice-table "$out"/*.so "$out"/assets "$lib"/
ln -sf "$lib/dice-table" "$bin/dice-table"
"$lib/dice-table" --write-icon "$icon"
cat > "$entry" <<DESKTOP
[Desktop Entry]
Type=Application
Name=Dice Table
Comment=Shake three dice under a lid, then open
Exec=$lib/dice-table
Icon=dice-table
Terminal=false
Categories=Game;BoardGame;
DESKTOP
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications" || true
echo "installed: $lib/dice-table (launcher $bin/dice-table, menu entry $entry)"
