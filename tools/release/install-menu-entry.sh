#!/bin/sh
# Adds Aura Duel to this user's applications menu, pointing at the game in this folder.
set -e
here=$(cd "$(dirname "$0")" && pwd)
apps=${XDG_DATA_HOME:-$HOME/.local/share}/applications
icons=${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps
mkdir -p "$apps" "$icons"
cp "$here/auraduel.png" "$icons/auraduel.png"
sed -e "s|^Exec=.*|Exec=\"$here/AuraDuel\"|" -e "s|^Icon=.*|Icon=auraduel|" "$here/auraduel.desktop" > "$apps/auraduel.desktop"
chmod +x "$apps/auraduel.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$apps" >/dev/null 2>&1 || true
echo "Aura Duel is in your applications menu (entry: $apps/auraduel.desktop)"
