#!/bin/sh
# Lays out a published QUARN under ~/.local: the program folder, a launcher, the desktop
# entry and the icon in the hicolor sizes. Nothing outside ~/.local (or $XDG_DATA_HOME) is touched.
#   packaging/linux/install.sh [PUBLISHED_FOLDER]
# default: artifacts/publish/quarn-linux-x64, made by
#   dotnet publish src/Quarn.Desktop -p:PublishProfile=linux-x64
set -eu
here=$(cd "$(dirname "$0")" && pwd)
src=${1:-$here/../../artifacts/publish/quarn-linux-x64}
[ -x "$src/Quarn.Desktop" ] || { echo "install: no published program in $src" >&2; exit 1; }
src=$(cd "$src" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
prefix=$HOME/.local
app=$prefix/lib/quarn
bin=$prefix/bin

# Replace the program folder as a whole, so no file of an older version stays behind.
mkdir -p "$prefix/lib" "$bin"
rm -rf "$app.new"
cp -R "$src" "$app.new"
rm -rf "$app"
mv "$app.new" "$app"

cat > "$bin/quarn" <<LAUNCH
#!/bin/sh
exec "$app/Quarn.Desktop" "\$@"
LAUNCH
chmod 755 "$bin/quarn"

"$app/Quarn.Desktop" --write-icons "$data/icons/hicolor" >/dev/null
mkdir -p "$data/applications"
sed "s|@BINDIR@|$bin|" "$here/quarn.desktop" > "$data/applications/quarn.desktop"
chmod 644 "$data/applications/quarn.desktop"

command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications" >/dev/null 2>&1 || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" >/dev/null 2>&1 || true
echo "QUARN installed: $bin/quarn, $data/applications/quarn.desktop"
