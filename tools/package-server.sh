#!/usr/bin/env bash
# Builds the game server's Debian package, starlift-server_VERSION_amd64.deb, into artifacts/ (or $STARLIFT_ARTIFACTS,
# or the folder given): the self-contained server in /opt/starlift-server, its systemd unit, /etc/starlift-server/
# with a starting settings file, the scripts that make its user, and its licences: LICENSE and THIRD-PARTY-NOTICES
# beside the server (tools/notices.cs, which fails on a dependency without a licence entry), Debian's copyright and
# changelog in /usr/share/doc/starlift-server. See docs/server.md ("Install as a service").
# Usage: tools/package-server.sh [OUT_DIR]
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)
out=${1:-${STARLIFT_ARTIFACTS:-$root/artifacts}}
for tool in dotnet dpkg-deb strip gzip; do
  command -v "$tool" >/dev/null 2>&1 || { echo "package-server.sh: '$tool' is not on PATH; install it (apt-get install dpkg binutils gzip for the last three) and run this again." >&2; exit 1; }
done
mkdir -p "$out"
out=$(cd "$out" && pwd)
version=$(dotnet msbuild src/Kavo.Server/Kavo.Server.csproj -getProperty:Version)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

echo "[1/2] Publish the server for linux-x64: self-contained"
dotnet publish src/Kavo.Server/Kavo.Server.csproj -c Release -r linux-x64 --self-contained true \
  -p:PublishReadyToRun=true -p:DebugType=none -o "$work/publish" -v quiet -nologo
[ -x "$work/publish/starlift-server" ] || { echo "package-server.sh: the publish made no starlift-server program." >&2; exit 1; }
# The restore the publish just made names every package the server carries, for its notices below.
cp src/Kavo.Server/obj/project.assets.json "$work/assets.json"

file="starlift-server_${version}_amd64.deb"
echo "[2/2] Package: $file"
deb="$work/deb"
mkdir -p "$deb/DEBIAN" "$deb/opt" "$deb/lib/systemd/system" "$deb/etc/starlift-server" "$deb/usr/share/doc/starlift-server"
cp -a "$work/publish" "$deb/opt/starlift-server"
find "$deb/opt/starlift-server" -name '*.pdb' -delete
# As in the game's package: native libraries without their symbols, and only the programs executable.
find "$deb/opt/starlift-server" -maxdepth 1 -name '*.so*' -type f -exec strip --strip-unneeded --remove-section=.comment {} +
find "$deb/opt/starlift-server" -type f -exec chmod 0644 {} +
chmod 0755 "$deb/opt/starlift-server/starlift-server"
[ ! -f "$deb/opt/starlift-server/createdump" ] || chmod 0755 "$deb/opt/starlift-server/createdump"
cp packaging/server/starlift-server.service "$deb/lib/systemd/system/starlift-server.service"
cp packaging/server/starlift-server.json "$deb/etc/starlift-server/starlift-server.json"
cp docs/server.md docs/dashboard.md "$deb/usr/share/doc/starlift-server/"
# The server bundles the .NET and ASP.NET Core runtimes and its packages: LICENSE and their notices go beside it, as
# in the game's packages, and Debian's machine-readable copyright (which points at those notices) in its doc folder.
cp LICENSE "$deb/opt/starlift-server/LICENSE"
dotnet run tools/notices.cs -- --notices "$deb/opt/starlift-server/THIRD-PARTY-NOTICES" \
  --copyright "$deb/usr/share/doc/starlift-server/copyright" --prefix opt/starlift-server \
  --target linux-x64 "$work/assets.json" "$deb/opt/starlift-server" >/dev/null
gzip -9n <packaging/server/changelog >"$deb/usr/share/doc/starlift-server/changelog.gz"
for script in postinst prerm postrm; do
  install -m 0755 "packaging/server/$script" "$deb/DEBIAN/$script"
done
install -m 0644 packaging/server/conffiles "$deb/DEBIAN/conffiles"
sed -e "s/@VERSION@/$version/" -e "s/@SIZE@/$(du -sk --exclude=DEBIAN "$deb" | cut -f1)/" \
  packaging/server/control >"$deb/DEBIAN/control"
find "$deb" -type d -exec chmod 0755 {} +
find "$deb/usr" "$deb/lib" "$deb/etc" -type f -exec chmod 0644 {} +
(cd "$deb" && find opt usr lib -type f -print0 | sort -z | xargs -0 md5sum) >"$deb/DEBIAN/md5sums"
dpkg-deb --root-owner-group -Zxz -z6 --build "$deb" "$out/$file" >/dev/null
echo "Package of the Starlift server $version: $out/$file ($(du -h "$out/$file" | cut -f1))"
