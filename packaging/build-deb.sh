#!/usr/bin/env bash
# Builds lotto645_<version>_amd64.deb from the self-contained release, with dpkg-deb and nothing from the network
# but what the publish restores:
#   packaging/build-deb.sh [OUT_DIR]        (default OUT_DIR: out/)
# The release is published into OUT_DIR/lotto645 first, unless LOTTO645_RELEASE names a folder already published
# with the README's command. The package holds the program under /opt/lotto645, the command /usr/bin/lotto645, the
# launcher entry and icons under /usr/share (the program writes them itself) and the copyright file.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
out=$(mkdir -p "${1:-$root/out}" && cd "${1:-$root/out}" && pwd)
command -v dpkg-deb >/dev/null 2>&1 || { echo "dpkg-deb is missing (Debian package dpkg)" >&2; exit 1; }

release=${LOTTO645_RELEASE:-}
if [ -z "$release" ]; then
  release="$out/lotto645"
  rm -rf "$release"
  dotnet publish "$root/src/Lotto645.Desktop" -c Release -r linux-x64 --self-contained -p:PublishReadyToRunComposite=true \
    -o "$release" -nologo -v q
fi
[ -x "$release/Lotto645.Desktop" ] || { echo "No program in $release" >&2; exit 1; }

# The assembly's version without the build's source revision: Debian's version has no room for it.
version=$(LOTTO645_NETWORK=loopback "$release/Lotto645.Desktop" --version)
version=${version%%+*}
deb="$out/lotto645_${version}_amd64.deb"

stage=$(mktemp -d "${TMPDIR:-/tmp}/lotto645-deb.XXXXXX")
trap 'rm -rf "$stage"' EXIT
chmod 0755 "$stage"
mkdir -p "$stage/DEBIAN" "$stage/opt/lotto645" "$stage/usr/bin" "$stage/usr/share/doc/lotto645"
cp -R "$release/." "$stage/opt/lotto645/"
# Debug symbols stay out: they are a third of nothing the user runs.
find "$stage/opt/lotto645" -name '*.pdb' -delete
ln -s /opt/lotto645/Lotto645.Desktop "$stage/usr/bin/lotto645"
"$release/Lotto645.Desktop" --package-files "$stage/usr/share" >/dev/null

{
  cat <<COPYRIGHT
Format: https://www.debian.org/doc/packaging-manuals/copyright-format/1.0/
Upstream-Name: lotto645
Comment: The bundled font NanumGothic (opt/lotto645/assets/fonts) is under the SIL Open Font License 1.1, below.

Files: *
Copyright: the lotto645 authors
License: other
 All rights of the program stay with its authors.

COPYRIGHT
  # The font's own copyright paragraph, for the font's files.
  sed -n '/^Files:/,$p' "$root/assets/fonts/OFL.txt" | sed '1s|^Files:.*|Files: opt/lotto645/assets/fonts/*|'
} >"$stage/usr/share/doc/lotto645/copyright"

size=$(du -sk --exclude=DEBIAN "$stage" | cut -f1)
cat >"$stage/DEBIAN/control" <<CONTROL
Package: lotto645
Version: $version
Architecture: amd64
Maintainer: lotto645 <lotto645@localhost>
Installed-Size: $size
Depends: libc6, libgl1, libx11-6, libicu72 | libicu74 | libicu76 | libicu70
Recommends: libnotify-bin, xdg-utils
Section: games
Priority: optional
Description: 로또 645 - lottery 6/45 number draws and past results
 A desktop companion for the Korean 6/45 lottery, in Korean: a ball machine
 draws six numbers and lists every past official draw they would have won,
 with kept sets, a ticket view, daily sets, QR ticket scanning and reminders.
CONTROL

find "$stage" -type d -exec chmod 0755 {} +
find "$stage/usr/share" -type f -exec chmod 0644 {} +
dpkg-deb --build --root-owner-group "$stage" "$deb" >/dev/null
echo "$deb"
