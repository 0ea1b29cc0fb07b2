#!/usr/bin/env bash
# Installs the published game for the current user, or removes it again:
#   packaging/linux/install.sh [PUBLISHED_FILE]    (default: dist/linux-x64/PuzzleTrio)
#   packaging/linux/install.sh --uninstall
# The program goes to ~/.local/bin, the icon to ~/.local/share/icons/hicolor/256x256/apps and the
# menu entry to ~/.local/share/applications. Progress in ~/.local/share/PuzzleTrio is never touched.
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
root="$(cd "$here/../.." && pwd)"
data_home="${XDG_DATA_HOME:-$HOME/.local/share}"
case "$data_home" in /*) ;; *) data_home="$HOME/.local/share" ;; esac
bin_dir="$HOME/.local/bin"
icon_dir="$data_home/icons/hicolor/256x256/apps"
app_dir="$data_home/applications"
exe="$bin_dir/PuzzleTrio"
icon="$icon_dir/puzzletrio.png"
entry="$app_dir/puzzletrio.desktop"

refresh_menus() {
  command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$app_dir" || true
  command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data_home/icons/hicolor" || true
}

if [ "${1:-}" = "--uninstall" ]; then
  rm -f -- "$exe" "$icon" "$entry"
  refresh_menus
  echo "PuzzleTrio removed (your progress in $data_home/PuzzleTrio is kept)"
  exit 0
fi

published="${1:-$root/dist/linux-x64/PuzzleTrio}"
if [ ! -f "$published" ]; then
  echo "install.sh: $published not found; publish first:" >&2
  echo "  dotnet publish src/Desktop -c Release -r linux-x64 -p:PublishProfile=Release -o dist/linux-x64" >&2
  exit 1
fi

mkdir -p -- "$bin_dir" "$icon_dir" "$app_dir"
install -m 755 -- "$published" "$exe"
install -m 644 -- "$root/src/Desktop/Icon/PuzzleTrio.png" "$icon"

# The menu starts the program by its full path, since ~/.local/bin is not on every session's PATH.
# A path with characters that a desktop entry would need escaped is left to PATH instead.
exec_line='Exec=PuzzleTrio'
try_line='TryExec=PuzzleTrio'
if [[ "$exe" =~ ^[A-Za-z0-9/._+\ -]+$ ]]; then
  exec_line="Exec=\"$exe\""
  try_line="TryExec=$exe"
fi
while IFS= read -r line || [ -n "$line" ]; do
  case "$line" in
    Exec=*) printf '%s\n' "$exec_line" ;;
    TryExec=*) printf '%s\n' "$try_line" ;;
    *) printf '%s\n' "$line" ;;
  esac
done < "$here/puzzletrio.desktop" > "$entry.tmp"
chmod 644 -- "$entry.tmp"
mv -f -- "$entry.tmp" "$entry"
refresh_menus
echo "PuzzleTrio installed: $exe (menu entry $entry)"
