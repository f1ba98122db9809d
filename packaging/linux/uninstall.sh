#!/bin/sh
# Removes what install.sh laid out under ~/.local. The player's saved games and settings
# ($XDG_DATA_HOME/quarn, else ~/.local/share/quarn) are kept unless --purge is given.
set -eu
data=${XDG_DATA_HOME:-$HOME/.local/share}
prefix=$HOME/.local
rm -rf "$prefix/lib/quarn" "$prefix/lib/quarn.new"
rm -f "$prefix/bin/quarn" "$data/applications/quarn.desktop"
for d in "$data"/icons/hicolor/*/apps; do
  rm -f "$d/quarn.png"
done
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications" >/dev/null 2>&1 || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" >/dev/null 2>&1 || true
if [ "${1:-}" = "--purge" ]; then
  rm -rf "$data/quarn"
  echo "QUARN removed, with its saved games"
else
  echo "QUARN removed; saved games kept in $data/quarn"
fi
